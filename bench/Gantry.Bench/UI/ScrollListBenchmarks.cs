using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.ScrollList;

namespace Gantry.Bench.UI;

/// <summary>
/// One frame of a fast fling (2 400 units a second) through a list of 10 000 items whose heights
/// (40 to 160) are measured by their layout as they come into view: the frame loop, the list's
/// motion, its visibility pass, the binds and the twin-pass measuring.
/// </summary>
[MemoryDiagnoser]
public class ScrollListBenchmarks
{
    private HeadlessHost host = null!;
    private TemplateListAdapter list = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var view = new SceneObject("List", withRect: true);
        view.RectTransform!.SizeDelta = new Vector2(700, 1200);
        var viewport = new SceneObject("Viewport", withRect: true);
        viewport.Transform.SetParent(view.Transform, keepWorldPose: false);
        viewport.RectTransform!.AnchorMin = Vector2.Zero;
        viewport.RectTransform.AnchorMax = Vector2.One;
        var content = new SceneObject("Content", withRect: true);
        content.Transform.SetParent(viewport.Transform, keepWorldPose: false);
        var prefab = new SceneObject("ItemPrefab", withRect: true);
        prefab.SetActive(false);
        prefab.AddComponent<LayoutElement>();
        prefab.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        list = view.AddComponent<TemplateListAdapter>();
        list.Parameters.Viewport = viewport.RectTransform;
        list.Parameters.Content = content.RectTransform;
        list.Parameters.Spacing = 8;
        list.ItemPrefab = prefab.RectTransform;
        list.MeasureItems = true;
        list.ItemBound += static (index, item) => item.GetComponent<LayoutElement>()!.PreferredHeight = 40 + index * 37 % 5 * 30;
        host.Step();
        list.ResetItems(10_000);
        for (var frame = 0; frame < 200; frame++) FlingFrame();
        if (list.GetItemViewsHolder(0)?.ItemIndex is not > 50) throw new InvalidOperationException("The fling did not get through the list.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FlingFrame()
    {
        if (list.NormalizedPosition <= 0) list.SetNormalizedPosition(1);
        list.ScrollByAbstractDelta(-40);
        host.Step();
    }
}
