/*
 * Follows one frame-rate counter through FPSCounter's static calls, from opening to the teardown
 * of its instance. Values that later steps overwrite are captured in locals on the way and
 * asserted at the end.
 */
using Gantry.Lua.Toolkit;
using Gantry.Tests.Util.Tools;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using Gantry.Tests.Resource.Loaders;
using Gantry.Util.Tools;

namespace Gantry.Tests.Lua.Toolkit;

public sealed class FPSCounterTests : IDisposable
{
    private readonly LoaderFixture game = new(g =>
        g.Write("assets/misc/fpscounter/advancedfpscounter.prefab", """{ "root": { "name": "AdvancedFPSCounter" } }"""));

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_counter_is_made_once_under_the_other_root_shown_hidden_and_given_back_at_teardown()
    {
        // Closing before anything was opened must be harmless; the count of 1 below shows it left
        // no extra object.
        FPSCounter.Close();
        FPSCounter.Open();
        var counter = RootNodeManager.Instance!.GetNode(NodeType.Other)!.Find("AdvancedFPSCounter(Clone)")!.SceneObject;
        FPSCounter.Close();
        // Read now because the next Open shows the same object again.
        var hidden = counter.ActiveSelf;
        FPSCounter.Open();
        var made = GameObjectLoadManager.Instance!.Count;
        FPSCounter.Instance!.Destroy();

        Assert.False(hidden);
        Assert.True(counter.ActiveSelf);
        Assert.Equal(1, made);
        // Destroying the instance hands the counter back to the load manager, which takes the
        // count from 1 to 0.
        Assert.Equal(0, GameObjectLoadManager.Instance.Count);
    }
}
