/*
 * Checks when LazyAudioPlayer and TextNumberJumper ask for a sound. The constructor binds a Lua
 * table as the audio hub's manager, whose handler adds "kind:id:window" to a global list, and each
 * test compares that whole list through Sounds. Extra, missing or misordered sounds therefore all
 * fail.
 */
using Gantry.Audio;
using Gantry.Config;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Tests.UI.Widgets.Anim;
using Gantry.UI.Controller;

namespace Gantry.Tests.Audio;

/// <summary>The lazy UI sound player asking a script's audio manager for its sound.</summary>
public sealed class LazyAudioPlayerTests : IDisposable
{
    private readonly AniFixture fixture = new();

    public LazyAudioPlayerTests()
    {
        fixture.Lua.DoString("sounds = {} manager = { onPlayFromCsharp = function(kind, id, window) sounds[#sounds + 1] = kind .. ':' .. id .. ':' .. window end }", "=manager");
        // The hub is read only after the fixture field has been built.
        AudioHub.Instance!.BindAudioManagerLua((LuaTable)fixture.Lua.GetPath("manager")!);
    }

    public void Dispose() => fixture.Dispose();

    private string Sounds => (string)fixture.Lua.DoString("return table.concat(sounds, ' ')", "=sounds")[0]!;

    [Fact]
    public void An_enabled_element_asks_for_its_sound_tagged_with_its_window_and_stays_silent_on_the_hidden_layer()
    {
        var window = new SceneObject("Window", withRect: true);
        window.AddComponent<UIController>().WindowId = 7;
        var element = new SceneObject("Element", withRect: true);
        element.Transform.SetParent(window.Transform);
        // The element is inactive while the component is added and given its id, so the first
        // enabling already finds sfxID set.
        element.SetActive(false);
        element.AddComponent<LazyAudioPlayer>().sfxID = 230;

        element.SetActive(true);
        // On the hidden layer, the next disable and enable must add nothing to the list.
        element.Layer = GameConfig.UIHideLayer;
        element.SetActive(false);
        element.SetActive(true);
        // With no UIController above it, the window id is reported as 0.
        var loose = new SceneObject("Loose");
        loose.SetActive(false);
        loose.AddComponent<LazyAudioPlayer>().sfxID = 5;
        loose.SetActive(true);

        Assert.Equal("3:230:7 3:5:0", Sounds);
    }

    [Fact]
    public void A_rolling_number_ticks_its_sound_at_every_shown_change_and_not_when_set_at_once()
    {
        var number = new SceneObject("Number", withRect: true);
        number.AddComponent<Engine.UI.TextMesh.TextMeshText>();
        var jumper = number.AddComponent<Gantry.UI.Widgets.Text.TextNumberJumper>();
        jumper.jumpSound = 140;

        // A duration of 0 shows 3 at once and makes no sound.
        jumper.SetValue(3, 0);
        // Rolling from 3 to 6 shows 4, 5 and 6, which gives the three sounds expected below.
        jumper.SetValue(6, 10f);
        fixture.Host.Step(1200);

        Assert.Equal("3:140:0 3:140:0 3:140:0", Sounds);
    }
}
