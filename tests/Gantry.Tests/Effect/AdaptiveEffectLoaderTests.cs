using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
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
        var sparkle = clips.SceneObject;
        Assert.True(clips.IsPlaying("twinkle"));

        clips.Stop();
        fixture.Run("""loader:PlayEffectAni("twinkle")""");
        Assert.True(clips.IsPlaying("twinkle"));

        fixture.Run("w.controller:SetActive(false) loader:PlayEffectAni(nil)");
        fixture.Host.Step();
        Assert.False(Engine.Core.EngineObject.IsAlive(sparkle));

        fixture.Run("w.controller:SetActive(true)");
        Assert.NotNull(SceneWorld.RequireCurrent().FindActive<LegacyAnimation>());
        Assert.Empty(fixture.Errors);
    }
}
