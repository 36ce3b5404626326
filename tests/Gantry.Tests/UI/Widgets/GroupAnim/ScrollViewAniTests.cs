/*
 * Drives ScrollViewAni on a TemplateListAdapter built from bare scene objects, with the fixture's
 * host advancing frames by hand. List builds the canvas, view, viewport, content and inactive cell
 * template; each test then adds the sweep, fills the list with ResetItems and steps the host
 * before reading results. The checks read both sides: the sweep's records and state, and the
 * list's item sizes, visible cells and drag switch.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.ScrollList;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.Tests.UI.Widgets.GroupAnim;

/// <summary>The list sweep over the virtualised list: only the visible cells play, and the list cannot be dragged while they sweep in.</summary>
public sealed class ScrollViewAniTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host and its clock are
    /// not carried over between cases.
    /// </summary>
    private readonly GroupAniFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_visible_cells_sweep_in_top_to_bottom_while_dragging_is_held_off_and_released_at_the_end()
    {
        var list = List(cellHeight: 100, viewportHeight: 350);
        var sweep = list.SceneObject.AddComponent<ScrollViewAni>();
        sweep.sweepDegree = -90;
        list.ResetItems(20);

        fixture.Host.Step();

        // A 350 high viewport over 100 high cells shows three whole cells and half of the fourth,
        // so 4 of the 20 items get records.
        Assert.Equal([0, 1, 2, 3], sweep.playings.Keys.Order());
        var starts = sweep.playings.Values.OrderBy(record => record.index).Select(record => record.startTime).ToArray();
        Assert.True(starts.Zip(starts.Skip(1)).All(pair => pair.First < pair.Second), "each lower cell starts later");
        // Item 10 would begin 1000 down the list, far below the viewport, so it has no cell to
        // build a context from.
        Assert.Null(sweep.GetContextByIndex(10));
        Assert.True(list.Parameters.DragEnabled.IsHeldOffBy(ScrollViewAni.DragKey));
        fixture.Host.Step(10);

        Assert.Equal(GroupAniSweep.State.Normal, sweep.state);
        Assert.True(list.Parameters.DragEnabled.IsOn);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(1f, list.GetItemViewsHolderIfVisible(i)!.Root.SceneObject.GetComponent<CanvasGroup>()!.Alpha));
    }

    [Fact]
    public void The_size_element_grows_each_cell_and_the_list_measures_it_again_as_it_grows()
    {
        var list = List(cellHeight: 100, viewportHeight: 350);
        var sweep = list.SceneObject.AddComponent<ScrollViewAni>();
        sweep.sizeAniParam.enabled = true;
        sweep.sizeAniParam.duration = 0.5f;
        // The width already equals the cell's 300, so only the height changes, from 20 up to 100.
        sweep.sizeAniParam.sizeStart = new Vector2(300, 20);
        // The size element was switched on after the component was added, so the set of elements
        // is refreshed before the list is filled.
        sweep.RefreshAllAnis();
        list.ResetItems(20);

        fixture.Host.Step(4);
        var growing = list.GetItemSize(0);
        fixture.Host.Step(10);

        // The bounds lie strictly between the start height of 20 and the full 100, which proves
        // the list measured the cell in mid-growth.
        Assert.InRange(growing, 21, 99);
        Assert.Equal(100, list.GetItemSize(0), 3);
        Assert.Equal(100, list.GetItemViewsHolderIfVisible(0)!.Root.Rect.Height, 3);
    }

    [Fact]
    public void A_sweep_destroyed_while_it_holds_dragging_off_lets_the_list_be_dragged_again()
    {
        var list = List(cellHeight: 100, viewportHeight: 350);
        list.ResetItems(5);
        fixture.Host.Step();
        var sweep = list.SceneObject.AddComponent<ScrollViewAni>();
        // No frame has run since the sweep was added: adding it to a filled list holds dragging
        // off at once.
        Assert.False(list.Parameters.DragEnabled.IsOn);

        Engine.Core.EngineObject.Destroy(sweep);
        fixture.Host.Step();

        Assert.True(list.Parameters.DragEnabled.IsOn);
    }

    private static TemplateListAdapter List(float cellHeight, float viewportHeight)
    {
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("List", withRect: true);
        view.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        view.RectTransform!.SizeDelta = new Vector2(300, viewportHeight);
        var viewport = Stretched("Viewport", view.Transform);
        var content = Stretched("Content", viewport);
        var cell = new SceneObject("Cell", withRect: true);
        cell.AddComponent<Image>();
        cell.RectTransform!.SizeDelta = new Vector2(300, cellHeight);
        // The template itself stays hidden; the adapter shows cells made from it.
        cell.SetActive(false);
        var adapter = view.AddComponent<TemplateListAdapter>();
        adapter.ItemPrefab = cell.RectTransform;
        adapter.Parameters.Viewport = viewport;
        adapter.Parameters.Content = content;
        adapter.Parameters.DefaultItemSize = cellHeight;
        return adapter;
    }

    private static RectTransform Stretched(string name, Transform parent)
    {
        var node = new SceneObject(name, withRect: true);
        node.Transform.SetParent(parent, keepWorldPose: false);
        var rect = node.RectTransform!;
        // Anchors on opposite corners with a zero SizeDelta make the rect exactly its parent's
        // size, so the viewport takes the view's 300 by viewportHeight.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
