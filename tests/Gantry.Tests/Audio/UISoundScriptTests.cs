/*
 * Follows UI sounds from their source through AudioHub to the Lua function onPlayFromCsharp. The
 * first test drives a real window with simulated mouse input; the other two call PlayUiSfxByID
 * directly to check disabling the hub and replacing its manager. Handlers record what they hear in
 * Lua globals, which the tests read back through the fixture.
 */
using System.Numerics;
using Gantry.Engine.UI.Events;
using Gantry.Tests.UI;

namespace Gantry.Tests.Audio;

/// <summary>The UI's click and open sounds reach a script's audio manager on the real interpreter.</summary>
public sealed class UISoundScriptTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_scripts_sound_handler_hears_the_open_sound_of_a_window_and_the_click_of_its_button()
    {
        var mouse = new SimulatedInput();
        // The simulated mouse must feed this host's loop before the steps below, which read its
        // state frame by frame.
        InputState.For(fixture.Host.Loop).UseSource(mouse);
        fixture.Run(WindowScripts.Prelude);
        // The window asks for its open sound itself, from OnOpenEnd, so that sound is recorded
        // only once opening has finished.
        fixture.Run("""
            sounds = {}
            AudioHub.Instance:BindAudioManagerLua({ onPlayFromCsharp = function(kind, id, window, param)
              sounds[#sounds + 1] = kind .. " " .. id .. " " .. window .. " " .. tostring(param)
            end })
            w = Win.new("w")
            function w:OnOpenEnd() self.controller:PlayCanvasSfx(true) end
            win = UIUtils.CreateUIWindow("test/soundwindow", w, false, 0, false, false, 0)
            UIUtils.SetUIVisible(win, true, false)
            """);
        fixture.Host.Step();

        // Move, press and release each get a step of their own, so the UI sees them as separate
        // frames and can form a click.
        mouse.MoveMouse(new Vector2(960, 540));
        fixture.Host.Step();
        mouse.PressMouse();
        fixture.Host.Step();
        mouse.ReleaseMouse();
        fixture.Host.Step();

        // The open sound, id 125, comes before the click, id 101. Both carry window 0, and the
        // unused fourth argument arrives as nil.
        Assert.Equal("3 125 0 nil; 3 101 0 nil", fixture.Get<string>("table.concat(sounds, '; ')"));
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_disabled_hub_hands_nothing_to_the_script_and_keeps_its_manager()
    {
        // The empty manager is bound while the hub is disabled and must be ignored; had it
        // replaced the first one, heard could not rise afterwards.
        fixture.Run("""
            heard = 0
            AudioHub.Instance:BindAudioManagerLua({ onPlayFromCsharp = function() heard = heard + 1 end })
            AudioHub.Instance:SetAudioHubDisable(true)
            AudioHub.Instance:BindAudioManagerLua({})
            """);
        var hub = Gantry.Audio.AudioHub.Instance!;

        Assert.False(hub.PlayUiSfxByID(101, null, 0));
        // While the hub is disabled the volume reads -1; once enabled, kinds 1 and 4 read 1 and
        // kind 5 still reads -1.
        Assert.Equal(-1f, hub.GetAudioVolume(2));
        hub.SetAudioHubDisable(false);
        Assert.True(hub.PlayUiSfxByID(101, null, 0));

        // Only the second of the two sounds counts, as the first was asked for while the hub was
        // disabled.
        Assert.Equal(1, fixture.Get<int>("heard"));
        Assert.Equal([1f, 1f, -1f], new[] { hub.GetAudioVolume(1), hub.GetAudioVolume(4), hub.GetAudioVolume(5) });
        Assert.Equal(0f, hub.GetPeakLevel());
    }

    [Fact]
    public void A_new_manager_bound_later_hears_the_sounds_instead_of_the_one_before()
    {
        fixture.Run("""
            heard = {}
            AudioHub.Instance:BindAudioManagerLua({ onPlayFromCsharp = function(_, id) heard[#heard + 1] = "old " .. id end })
            """);
        var hub = Gantry.Audio.AudioHub.Instance!;
        hub.PlayUiSfxByID(101, null, 0);
        // Binding replaces the manager rather than adding one, so the old handler hears 101 but
        // not 103.
        fixture.Run("""AudioHub.Instance:BindAudioManagerLua({ onPlayFromCsharp = function(_, id) heard[#heard + 1] = "new " .. id end })""");
        hub.PlayUiSfxByID(103, null, 0);
        // A handler may bind the next manager while it runs.
        fixture.Run("""
            AudioHub.Instance:BindAudioManagerLua({ onPlayFromCsharp = function(_, id)
              heard[#heard + 1] = "swap " .. id
              AudioHub.Instance:BindAudioManagerLua({ onPlayFromCsharp = function(_, id) heard[#heard + 1] = "last " .. id end })
            end })
            """);
        // The swap handler records 125, binds its successor and returns; the next sound, 101, goes
        // only to that successor.
        hub.PlayUiSfxByID(125, null, 0);
        hub.PlayUiSfxByID(101, null, 0);

        Assert.Equal("old 101, new 103, swap 125, last 101", fixture.Get<string>("table.concat(heard, ', ')"));
        Assert.Empty(fixture.Errors);
    }
}
