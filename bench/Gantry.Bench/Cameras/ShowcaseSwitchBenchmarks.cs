using BenchmarkDotNet.Attributes;
using Gantry.Cameras;
using Gantry.Cameras.Showcase;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Bench.Cameras;

/// <summary>
/// One switch between two display nodes of 20 actions each (19 activations and the camera
/// hand-over), from the call to its finish over the 4 frames of a 0.5 s blend, against the same
/// frames without a switch: the difference is the view's share of those frames.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1024)]
public class ShowcaseSwitchBenchmarks
{
    private const int ActionsPerNode = 20;
    private const int FramesPerSwitch = 4;
    private HeadlessHost host = null!;
    private DisplayNodeGroup view = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.125f);
        BaseCameraManager.Instance!.Init();
        var root = new SceneObject("Showcase");
        root.SetActive(false);
        var nodes = new List<DisplayNode>();
        for (var i = 0; i < 2; i++)
        {
            var o = new SceneObject($"Showcase_{i}");
            o.Transform.SetParent(root.Transform);
            var node = o.AddComponent<DisplayNode>();
            node.index = i;
            var camera = new SceneObject($"_DC_Showcase_{i}_Node");
            camera.Transform.SetParent(o.Transform);
            node.nodeCamera = camera.AddComponent<VirtualCamera>();
            o.AddComponent<NodeActionNodeCamera>();
            for (var a = 1; a < ActionsPerNode; a++)
            {
                var shown = new SceneObject($"Shown_{a}");
                shown.Transform.SetParent(o.Transform);
                var action = o.AddComponent<NodeActionActivation>();
                (action.go, action.mode, action.percentage) = (shown, NodeActionBase.TimeMode.Percentage, a / (float)ActionsPerNode);
            }
            nodes.Add(node);
        }
        view = root.AddComponent<DisplayNodeGroup>();
        view.displayNodes = nodes;
        root.SetActive(true);
        view.InitCamera(10);
        view.SwitchTo(0, 0f, -1f);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SwitchToTheOtherNode()
    {
        view.SwitchTo(1 - view.currentIndex, 0.5f, -1f);
        host.Step(FramesPerSwitch);
    }

    [Benchmark(Baseline = true)]
    public void SameFramesWithoutASwitch() => host.Step(FramesPerSwitch);
}
