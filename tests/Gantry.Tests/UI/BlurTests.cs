/*
 * Tests which layer each window canvas gets relative to the winning blur trigger, and where the UI
 * camera puts the blur between the draws. The helpers open a window at a sorting order, add a
 * trigger to one of its nodes and translate the canvas layer into a short name. Layers are split
 * while the host steps, so a test changes windows or triggers, steps, and only then reads layers,
 * blurOrder or IsBlurActive. The last test goes on to inspect the recorded render commands of the
 * frame.
 */
using Gantry.Config;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Monitors;
using Gantry.Render;
using Gantry.UI;

namespace Gantry.Tests.UI;

/// <summary>The blur splitter puts window canvases below the highest trigger on "UI" and the rest on "UINoBlur".</summary>
public sealed class BlurTests : IDisposable
{
    private const string Blurred = "UI";
    private const string Sharp = "UINoBlur";

    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private int Window(int order, string template = UIContent.PlainWindow) => fixture.Factory.CreateWindow(template, null, true, order, false, false, 0);

    private SceneObject Node(int window, string path) => fixture.Factory.GetUI(window)!.gameObject!.Transform.Find(path)!.SceneObject;

    private UnionTextureTriggerUI Trigger(int window, string path = "Root/Panel") => Node(window, path).AddComponent<UnionTextureTriggerUI>();

    /// <summary>
    /// A layer that is neither of the two comes out as its number, so a failed comparison shows
    /// where the canvas really went.
    /// </summary>
    private string LayerOf(SceneObject canvasObject) => canvasObject.Layer == GameConfig.UINoBlurLayer ? Sharp : canvasObject.Layer == GameConfig.UILayer ? Blurred : canvasObject.Layer.ToString();

    private string LayerOfWindow(int window) => LayerOf(fixture.Factory.GetUI(window)!.gameObject!);

    /// <summary>
    /// The expected layers are listed as low, mid, badge, twin, high. With the trigger in the badge
    /// the divider is 25, so 10, 20 and 20 blur while 25 and 30 stay sharp: the trigger's own
    /// canvas belongs to the sharp side. With triggers in low and mid, mid wins at 20 and low blurs
    /// despite its own trigger.
    /// </summary>
    public static TheoryData<string, string[], string[]> Placements => new()
    {
        // Windows: "low" at 10, "mid" at 20 with its badge sub-canvas at 25, "twin" also at 20 made after it, "high" at 30.
        { "one trigger in the badge", ["mid/badge"], [Blurred, Blurred, Sharp, Blurred, Sharp] },
        { "two triggers at different orders", ["low", "mid"], [Blurred, Sharp, Sharp, Sharp, Sharp] },
        { "two triggers at one order, the later sibling wins", ["mid", "twin"], [Blurred, Blurred, Sharp, Sharp, Sharp] },
        { "one trigger in the earlier of two at one order, the later stays sharp", ["mid"], [Blurred, Sharp, Sharp, Sharp, Sharp] },
        { "one trigger in the top window", ["high"], [Blurred, Blurred, Blurred, Blurred, Sharp] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Canvases_below_the_winning_trigger_blur_and_the_rest_stay_sharp(string placement, string[] triggers, string[] expected)
    {
        // The initialiser runs in written order, so twin is created after mid and is the later
        // sibling at order 20. The tie cases depend on that.
        var windows = new Dictionary<string, int> { ["low"] = Window(10), ["mid"] = Window(20, UIContent.OrderedWindow), ["twin"] = Window(20), ["high"] = Window(30) };
        fixture.Host.Step();
        foreach (var at in triggers)
        {
            // The badge has its own canvas, so the trigger must sit on that node to count at 25
            // and not at the window's 20.
            if (at == "mid/badge") Trigger(windows["mid"], "Root/Badge");
            else Trigger(windows[at]);
        }

        fixture.Host.Step();

        string[] layers = [LayerOfWindow(windows["low"]), LayerOfWindow(windows["mid"]), LayerOf(Node(windows["mid"], "Root/Badge")), LayerOfWindow(windows["twin"]), LayerOfWindow(windows["high"])];
        Assert.True(expected.SequenceEqual(layers), $"{placement}: {string.Join(", ", layers)}");
        Assert.True(fixture.Factory.UIBlur.IsBlurActive, placement);
    }

    [Fact]
    public void A_removed_trigger_brings_every_canvas_back_and_a_window_made_later_lands_on_its_side()
    {
        var low = Window(10);
        var high = Window(30);
        var trigger = Trigger(low);
        fixture.Host.Step();
        Assert.Equal((Sharp, Sharp), (LayerOfWindow(low), LayerOfWindow(high)));

        // Order 5 is under the trigger's 10, so a window created after the split still has to land
        // on the blurred side.
        var below = Window(5);
        fixture.Host.Step();
        Assert.Equal(Blurred, LayerOfWindow(below));

        // Disabling the component is enough to withdraw the trigger; the window and its node stay.
        trigger.Enabled = false;
        fixture.Host.Step();

        Assert.Equal((Blurred, Blurred, Blurred), (LayerOfWindow(low), LayerOfWindow(high), LayerOfWindow(below)));
        Assert.False(fixture.Factory.UIBlur.IsBlurActive);
        Assert.Equal(Gantry.UI.UIBlur.NoBlurOrder, fixture.Factory.UIBlur.blurOrder);
    }

    [Fact]
    public void A_frame_with_nothing_dirty_sets_no_canvas_and_a_moved_trigger_reaches_layer_receivers()
    {
        var low = Window(10);
        var high = Window(30);
        Trigger(high);
        var receiver = new LayerLog();
        // Registered before the first step, so the log also holds the layer that the first split
        // gives low.
        new CanvasLayerMonitorRegister(receiver).target = fixture.Factory.GetUI(low)!.gameObject!.GetComponent<Canvas>();
        fixture.Host.Step();
        var blur = fixture.Factory.UIBlur;
        var before = blur.CanvasesSplit;

        // Three frames without a change must leave the split counter where it was.
        fixture.Host.Step(3);
        Assert.Equal(before, blur.CanvasesSplit);

        Trigger(low);
        // Both windows now hold a trigger, low at 10 and high at 5, so low becomes the divider and
        // the two swap sides.
        fixture.Run($"UIUtils.SetUIOrder({high}, 5)");
        fixture.Host.Step();

        Assert.Equal((Sharp, Blurred), (LayerOfWindow(low), LayerOfWindow(high)));
        // Exactly two entries: blurred under high's trigger, then sharp as the divider. The idle
        // frames in between notified nobody.
        Assert.Equal([GameConfig.UILayer, GameConfig.UINoBlurLayer], receiver.Layers);
    }

    [Fact]
    public void A_sub_canvas_whose_component_order_moves_it_across_the_divider_changes_side()
    {
        Trigger(Window(22));
        var ordered = Window(20, UIContent.OrderedWindow);
        fixture.Host.Step(2);
        var badge = Node(ordered, "Root/Badge");
        Assert.Equal((Blurred, Sharp), (LayerOfWindow(ordered), LayerOf(badge)));

        var order = badge.GetComponent<UIComponentOrder>()!;
        // The badge starts above the trigger's 22 while its window, at 20, lies below. Order 1
        // brings the badge under 22 as well, and the next frame must notice this without any
        // window having moved.
        order.Order = 1;
        order.SetComponentOrder();
        fixture.Host.Step();

        Assert.Equal(Blurred, LayerOf(badge));
    }

    [Fact]
    public void A_trigger_blurs_only_while_the_UI_camera_draws_its_canvas()
    {
        var low = Window(10);
        var high = Window(30);
        Trigger(high);
        fixture.Host.Step();
        Assert.Equal(Blurred, LayerOfWindow(low));

        fixture.Run($"UIUtils.SetUIHide({high}, true)");
        fixture.Host.Step();

        Assert.False(fixture.Factory.UIBlur.IsBlurActive);
        // Low reads the same with and without an active blur, since all canvases return to "UI"
        // when no trigger counts. IsBlurActive is what tells the two states apart.
        Assert.Equal(Blurred, LayerOfWindow(low));

        fixture.Run($"UIUtils.SetUIHide({high}, false)");
        fixture.Host.Step(2);
        Assert.Equal((Blurred, Sharp), (LayerOfWindow(low), LayerOfWindow(high)));

        // Unlike the windows from the helper, this one is drawn by the main camera. Its order of
        // 40 would beat 30 if its trigger counted, so a blurOrder still at 30 shows that it is
        // ignored.
        var onMainCamera = fixture.Factory.CreateWindow(UIContent.PlainWindow, null, true, 40, true, false, 0);
        Trigger(onMainCamera);
        fixture.Host.Step();
        Assert.Equal(30, fixture.Factory.UIBlur.blurOrder);
    }

    [Fact]
    public void The_UI_camera_draws_the_windows_below_the_divider_before_the_blur_and_those_above_after_it()
    {
        FrameworkRenderFeatures.Install();
        // lower is created last but has order 25, so the draw order has to follow the sorting
        // order and not the order of creation.
        var windows = new Dictionary<string, int> { ["low"] = Window(10), ["divider"] = Window(20), ["high"] = Window(30), ["lower"] = Window(25) };
        fixture.Host.Step();
        // A second trigger at 15 that must lose to the one at 20; the blurOrder check below
        // depends on it.
        Trigger(Window(15));
        Trigger(windows["divider"]);

        fixture.Host.Step(2);

        var commands = Engine.Rendering.RenderingSystem.For(fixture.Host.Loop).LastFrame!.Passes.Single(pass => pass.Camera == fixture.UICamera).Commands.ToList();
        // FindIndex gives -1 when the pass is missing, which the later check for an index above 0
        // also rejects.
        var blur = commands.FindIndex(command => command is Engine.Rendering.DrawWork.PipelinePassCommand { PassName: nameof(VurnBlurPass) });
        // Index of the first mesh drawn by a component under the window's root, or -1 when the
        // window drew nothing. Both assertions that use it fail on -1, so an undrawn window cannot
        // pass as correctly placed.
        int FirstDraw(string window)
        {
            var root = fixture.Factory.GetUI(windows[window])!.gameObject!.Transform;
            return commands.FindIndex(command => command is Engine.Rendering.DrawWork.DrawMeshCommand { Source: Engine.Scene.Component drawn } && drawn.Transform.IsChildOf(root));
        }

        Assert.True(blur > 0, "the blur pass runs on the UI camera");
        Assert.Equal(20, fixture.Factory.UIBlur.blurOrder);
        Assert.All(new[] { "low" }, window => Assert.InRange(FirstDraw(window), 0, blur));
        Assert.All(new[] { "divider", "lower", "high" }, window => Assert.True(FirstDraw(window) > blur, window));
        Assert.IsType<VurnBlurSetting>(UnionTextureManager.Instance.GetFeatureSetting(typeof(VurnBlurFeature), fixture.UICamera));
    }

    private sealed class LayerLog : ILayerMonitorReceiver
    {
        /// <summary>
        /// Kept in order of arrival, so that a test can check the sequence and the number of
        /// notifications together.
        /// </summary>
        public List<int> Layers { get; } = [];

        public void OnMonitorLayerChanged(int newLayer) => Layers.Add(newLayer);
    }
}
