/*
 * Checks three small pieces of the patch start-up on a headless host: the tap switch of the splash
 * screen, the network wait of PatchHelper.CheckWifi, and the font paths that go into the pre-patch
 * list. The tests drive the component or routine itself and read the outcome from Patcher, a
 * callback counter or the returned paths.
 */
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Patch;
using Gantry.Sdk;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.Patch;

public sealed class SmallPatchPartsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(2, "INTARNET", null)]
    [InlineData(1, null, "b")]
    [InlineData(0, null, null)]
    [InlineData(5, null, null)]
    public void The_splash_switch_picks_the_entry_of_the_tap_count(int taps, string? intranet, string? postfix)
    {
        var splash = new SceneObject("Splash").AddComponent<SplashScreenController>();
        splash.TriggerLimit = ["", "b", " INTARNET "];

        // The tap count is the index into TriggerLimit, and the left click applies the entry. One
        // tap gives the postfix "b", two force the intranet although the entry has spaces around
        // it, and five lie past the end and change nothing.
        for (var i = 0; i < taps; i++) splash.OnRightClick();
        splash.OnLeftClick();

        Assert.Equal(intranet is not null, Patcher.Instance!.forceIntranet);
        Assert.Equal(postfix, Patcher.Instance.postfixOverride);
        Assert.Equal(0, splash.rightClickCounter);
    }

    [Fact]
    public void The_network_wait_ends_at_once_with_a_network_and_resumes_after_a_box_without_one()
    {
        var driver = RoutineDriver.Create();
        var resumed = 0;
        // With a network the routine is done as soon as it starts, without a frame, and the
        // callback is not called: it marks only a resume after a box.
        Assert.True(driver.StartRoutine(PatchHelper.CheckWifi(() => resumed++)).IsDone);
        Assert.Equal(0, resumed);

        host.Application.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        var routine = driver.StartRoutine(PatchHelper.CheckWifi(() => resumed++));
        Assert.True(host.StepUntil(() => host.World.FindObject(NativePromptBox.ObjectName) is not null, 10));
        host.World.FindObject(NativePromptBox.ObjectName)!.Transform.Find("Panel/Confirm")!.SceneObject.GetComponent<Engine.UI.Widgets.Button>()!.OnClick.Invoke();
        // The network returns only after Confirm, so the routine has to notice it by itself within
        // the 400 frames.
        host.Application.Device.ReachabilityOverride = NetworkReachability.ViaLocalArea;
        host.StepUntil(() => routine.IsDone, 400);

        Assert.True(routine.IsDone);
        Assert.Equal(1, resumed);
    }

    [Fact]
    public void Fonts_come_per_language_and_the_build_list_holds_every_font()
    {
        TMPUtility.GetFontPath("ja", out var regular, out var heavy);
        Assert.Equal(("ui/fonts/regular/source han sans jp regular sdf.asset", "ui/fonts/heavy/source han sans jp heavy sdf.asset"), (regular, heavy));
        TMPUtility.GetFontPath("eng", out regular, out _);
        Assert.Equal("ui/fonts/regular/source han sans cn regular sdf.asset", regular);
        TMPUtility.GetFontPath(null, out regular, out heavy);
        Assert.Equal((null, null), (regular, heavy));

        var building = PatchHelper.GetPrePatchFiles(true);
        Assert.Equal("android", building[0]);
        Assert.Contains("ui/serialization_uicolor.asset.k", building);
        Assert.All(TMPUtility.GetAllFontPaths(), font => Assert.Contains(font + ".k", building));
        Assert.Equal(8, TMPUtility.GetAllFontPaths().Count);
        Assert.EndsWith("heavy sdf.asset.k", PatchHelper.GetPrePatchFiles(false)[^1]);
    }
}
