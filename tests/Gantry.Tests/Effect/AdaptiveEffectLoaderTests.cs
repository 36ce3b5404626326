/*
 * Opens test windows from Lua scripts on a shared fixture and watches the clips of the effects
 * their loaders create. Showing and hiding goes through SetActive, with a host step where a hide
 * has to take effect before the next look. Script errors are collected by the fixture, so the
 * closing check of Errors is what proves that odd calls, such as a nil clip name, went through
 * quietly.
 */
using Gantry.Engine.Animation;
using Gantry.Effect;
using Gantry.Engine.Scene;
using Gantry.UI.Controller;
using Gantry.Tests.UI;

namespace Gantry.Tests.Effect;

/// <summary>The adaptive effect loader loads its effect while enabled and plays the effect's clips for scripts.</summary>
public sealed class AdaptiveEffectLoaderTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_script_plays_the_loaded_effects_clips_and_hiding_the_window_gives_the_effect_back()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""
            w = Win.new("w")
            UIUtils.CreateUIWindow("test/effectwindow", w, true, 0, false, false, 0)
            loader = w.controller:GetCom(35, "Loader")
            loader:PlayEffectAni("missing")
            loader:PlayEffectAni(nil)
            """);
        var clips = SceneWorld.RequireCurrent().FindActive<LegacyAnimation>()!;
        // Kept now because the object can't be found through the scene once the effect is gone.
        var sparkle = clips.SceneObject;
        // The clip runs from loading alone: neither "missing" nor nil started or stopped it.
        Assert.True(clips.IsPlaying("twinkle"));

        // Stopped first, so that playing afterwards can only come from the script's call.
        clips.Stop();
        fixture.Run("""loader:PlayEffectAni("twinkle")""");
        Assert.True(clips.IsPlaying("twinkle"));

        // Also plays nil while the loader is hidden and its effect is being given back.
        fixture.Run("w.controller:SetActive(false) loader:PlayEffectAni(nil)");
        fixture.Host.Step();
        Assert.False(Engine.Core.EngineObject.IsAlive(sparkle));

        fixture.Run("w.controller:SetActive(true)");
        Assert.NotNull(SceneWorld.RequireCurrent().FindActive<LegacyAnimation>());
        // Clears the path and then hides and shows again, so the loader is enabled with nothing to
        // load; this must raise no error.
        fixture.Run("loader._realLoadPath = nil w.controller:SetActive(false) w.controller:SetActive(true)");
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_loader_that_follows_its_window_starts_the_effects_clip_when_shown_while_the_window_plays_one()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""
            w = Win.new("w")
            UIUtils.CreateUIWindow("test/rooteffectwindow", w, true, 0, false, false, 0)
            """);
        var window = SceneWorld.RequireCurrent().FindActive<UIController>()!.SceneObject;
        var loaders = window.GetComponentsInChildren<AdaptiveEffectLoader>().ToDictionary(l => l.SceneObject.Name);
        // The window plays nothing yet, so neither loader starts its clip, the following one
        // included.
        Assert.All(loaders.Values, loader => Assert.False(EffectClips(loader).IsPlaying("twinkle")));

        // The window's clip has to run before the loaders are shown again, since only "Following"
        // looks at it when it is enabled.
        fixture.Run("""w.controller:StartAni("In")""");
        foreach (var loader in loaders.Values) Reshow(loader);

        Assert.True(EffectClips(loaders["Following"]).IsPlaying("twinkle"));
        Assert.False(EffectClips(loaders["Loader"]).IsPlaying("twinkle"));
        Assert.Empty(fixture.Errors);
    }

    /// <summary>
    /// Hides and shows one loader with a frame between, so the hide is carried out before the
    /// loader is enabled again.
    /// </summary>
    private void Reshow(AdaptiveEffectLoader loader)
    {
        loader.SceneObject.SetActive(false);
        fixture.Host.Step();
        loader.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Includes inactive objects, so the clips are found whatever the effect's active state; the
    /// loader must have an effect loaded.
    /// </summary>
    private static LegacyAnimation EffectClips(AdaptiveEffectLoader loader) => loader.SceneObject.GetComponentInChildren<LegacyAnimation>(includeInactive: true)!;
}
