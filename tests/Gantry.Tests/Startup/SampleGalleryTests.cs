using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Startup;

/// <summary>The sample's gallery, opened by script in the started sample game.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleGalleryTests
{
    [Fact]
    public void The_motion_page_plays_its_clip_from_Lua_whose_end_event_reaches_the_page_and_its_tween_slides_the_panel()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();

        run.Lua!.lua!.DoString("""require("demo.gallery").Open()""", "=test");
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery pulse finished")), run.LogText);
        var world = SceneWorld.RequireCurrent();
        var pulse = world.FindActive<LegacyAnimation>()!;
        Assert.Equal("Pulse", pulse.SceneObject.Name);
        Assert.True(run.StepUntil(() => world.FindObject("Tweened")?.RectTransform?.AnchoredPosition == new Vector2(500, 200)), run.LogText);

        var frames = 0;
        Assert.True(run.StepUntil(() => ++frames > 150));
        Assert.True(pulse.IsPlaying("pulse"));
        Assert.Equal(1, run.Count("Demo: gallery pulse finished"));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }
}
