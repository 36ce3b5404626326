/*
 * Times UIBlur as it redistributes the canvases of many windows around one trigger. Setup builds
 * the windows with ascending sort orders, hands the list and an id lookup to UIBlur, attaches the
 * trigger to a middle window and runs a first split. The benchmark then changes that window's
 * order, registers the trigger again and runs the split directly, without stepping the host.
 */
using BenchmarkDotNet.Attributes;
using Gantry.Config;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Render;
using Gantry.Runtime;
using Gantry.UI;
using Gantry.UI.Controller;

namespace Gantry.Bench.UI;

/// <summary>
/// The blur split over 40 loaded windows of five canvases each (a root and four sub-canvases) when
/// the one blur trigger moves to another order: every window's canvases are set again.
/// </summary>
[MemoryDiagnoser]
public class BlurSplitBenchmarks
{
    private const int WindowCount = 40;
    private const int SubCanvases = 4;

    private readonly List<UIState> windows = [];
    private HeadlessHost host = null!;
    private UIBlur blur = null!;
    private UnionTextureTriggerUI trigger = null!;
    private Canvas triggerCanvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        host = new HeadlessHost();
        for (var id = 1; id <= WindowCount; id++) windows.Add(Window(id));
        // Ids start at 1 and list positions at 0, so id 1 maps to windows[0]; ids outside 1 to 40
        // give null.
        blur = new UIBlur(() => windows, id => id >= 1 && id <= WindowCount ? windows[id - 1] : null);
        var triggerObject = new SceneObject("Trigger", withRect: true);
        triggerObject.Transform.SetParent(windows[WindowCount / 2].gameObject!.Transform, keepWorldPose: false);
        triggerObject.AddComponent<Image>();
        trigger = triggerObject.AddComponent<UnionTextureTriggerUI>();
        triggerCanvas = windows[WindowCount / 2].gameObject!.GetComponent<Canvas>()!;
        blur.RegisterTrigger(trigger);
        blur.PreWillRenderCanvases();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        blur.Destroy();
        host.Dispose();
    }

    [Benchmark]
    public void SplitAfterTheTriggerMoves()
    {
        // The window starts at order 210, so the first call sets 200 and later calls alternate.
        // 200 ties with the root of window 20, and 205 lies just above its last sub-canvas at 204,
        // so the trigger really changes place.
        triggerCanvas.SortOrder = triggerCanvas.SortOrder == 200 ? 205 : 200;
        blur.RegisterTrigger(trigger);
        blur.PreWillRenderCanvases();
    }

    private static UIState Window(int id)
    {
        var root = new SceneObject("Window" + id, withRect: true) { Layer = GameConfig.UILayer };
        root.AddComponent<Canvas>().SortOrder = id * 10;
        for (var i = 0; i < SubCanvases; i++)
        {
            var sub = new SceneObject("Sub" + i, withRect: true) { Layer = GameConfig.UILayer };
            sub.Transform.SetParent(root.Transform, keepWorldPose: false);
            // Window 3 has its root at 30 and its sub-canvases at 31 to 34, leaving a gap before
            // the next root at 40.
            var canvas = sub.AddComponent<Canvas>();
            (canvas.OverrideSorting, canvas.SortOrder) = (true, id * 10 + i + 1);
        }
        return new UIState(id, "bench/window" + id, null, true, true, 0) { gameObject = root, Controller = root.AddComponent<UIController>() };
    }
}
