using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.ScrollList;

namespace Gantry.Engine.Tests.UI.ScrollList;

/// <summary>A holder that remembers the item it was last bound to.</summary>
public sealed class RecordingHolder : ItemViewsHolder
{
    public int BoundIndex { get; set; } = -1;

    public LayoutElement? Element { get; set; }

    public override void ShiftIndex(int shift)
    {
        base.ShiftIndex(shift);
        BoundIndex += shift;
    }
}

/// <summary>
/// A list that records its hooks. Items have the default size, or, with <see cref="MeasuredSize"/>,
/// the size their root's layout gives them (a layout element and a content-size fitter).
/// </summary>
public sealed class RecordingListAdapter : ScrollListAdapter<ScrollListParams, RecordingHolder>
{
    public Func<int, float>? MeasuredSize { get; set; }

    public Func<int, bool>? FailBind { get; set; }

    /// <summary>Runs after a holder is bound, with its item: a hook that changes the list from inside a pass.</summary>
    public Action<int>? AfterBind { get; set; }

    public int Created { get; private set; }

    public List<(int From, int To)> Recycled { get; } = [];

    /// <summary>When set, the gallery hook runs and records (item, distance from the start, signed from the pivot).</summary>
    public List<(int Item, float FromStart, float FromPivot)>? GalleryEffects { get; set; }

    protected override bool HasGalleryAnimation => GalleryEffects is not null;

    protected override void OnApplyCustomGalleryEffects(RecordingHolder holder, float itemCenterDistFromStart01, float itemCenterPosRelativeToPivot01Signed) =>
        GalleryEffects!.Add((holder.ItemIndex, itemCenterDistFromStart01, itemCenterPosRelativeToPivot01Signed));

    protected override RecordingHolder CreateViewsHolder(int itemIndex)
    {
        Created++;
        var root = new SceneObject($"Item{Created}", withRect: true);
        var holder = new RecordingHolder();
        if (MeasuredSize is not null)
        {
            holder.Element = root.AddComponent<LayoutElement>();
            var fitter = root.AddComponent<ContentSizeFitter>();
            if (IsHorizontal) fitter.HorizontalFit = FitMode.PreferredSize;
            else fitter.VerticalFit = FitMode.PreferredSize;
        }
        holder.InitWithExistingRoot(root.RectTransform!, Content!, itemIndex);
        return holder;
    }

    protected override void UpdateViewsHolder(RecordingHolder holder)
    {
        if (FailBind?.Invoke(holder.ItemIndex) == true) throw new InvalidOperationException($"bind {holder.ItemIndex} failed");
        holder.BoundIndex = holder.ItemIndex;
        AfterBind?.Invoke(holder.ItemIndex);
        if (MeasuredSize is null || holder.Element is null) return;
        if (IsHorizontal) holder.Element.PreferredWidth = MeasuredSize(holder.ItemIndex);
        else holder.Element.PreferredHeight = MeasuredSize(holder.ItemIndex);
        holder.MarkForRebuild();
        ScheduleComputeVisibilityTwinPass();
    }

    protected override void OnBeforeRecycleOrDisableViewsHolder(RecordingHolder holder, int newItemIndex) => Recycled.Add((holder.ItemIndex, newItemIndex));

    /// <summary>Where the holder's item starts and ends, measured from the viewport's start (what the player sees).</summary>
    public static (float Start, float End) OnScreen(ItemViewsHolder holder, bool horizontal)
    {
        var root = holder.Root;
        return horizontal
            ? (root.AnchoredPosition.X, root.AnchoredPosition.X + root.Rect.Width)
            : (-root.AnchoredPosition.Y, -root.AnchoredPosition.Y + root.Rect.Height);
    }
}

internal static class ListFixture
{
    public static ListFixture<RecordingListAdapter> List(Action<RecordingListAdapter>? setUp = null, float width = 400, float height = 600) =>
        new(static a => a.Parameters, setUp, width, height);
}

/// <summary>A 400 x 600 scroll view at (100, 100) of a 1920 x 1080 screen, with a viewport and a content, carrying a <typeparamref name="TAdapter"/>.</summary>
internal sealed class ListFixture<TAdapter> : IDisposable where TAdapter : Behaviour, IScrollListAdapter, new()
{
    public ListFixture(Func<TAdapter, ScrollListParams> parameters, Action<TAdapter>? setUp = null, float width = 400, float height = 600)
    {
        UI = new UIFixture();
        var view = UIFixture.Add<Image>("List", UI.Canvas.Transform, 100, 100, width, height);
        var viewport = new SceneObject("Viewport", withRect: true);
        viewport.Transform.SetParent(view.Transform, keepWorldPose: false);
        Viewport = viewport.RectTransform!;
        Viewport.AnchorMin = Vector2.Zero;
        Viewport.AnchorMax = Vector2.One;
        Viewport.SizeDelta = Vector2.Zero;
        var content = new SceneObject("Content", withRect: true);
        content.Transform.SetParent(Viewport, keepWorldPose: false);
        Adapter = view.SceneObject.AddComponent<TAdapter>();
        Parameters = parameters(Adapter);
        Parameters.Viewport = Viewport;
        Parameters.Content = content.RectTransform;
        setUp?.Invoke(Adapter);
        UI.Host.Step();
    }

    public UIFixture UI { get; }

    public TAdapter Adapter { get; }

    public RectTransform Viewport { get; }

    public ScrollListParams Parameters { get; }

    /// <summary>A screen point inside the view, <paramref name="fromTop"/> below its top edge.</summary>
    public Vector2 Point(float fromTop) => new(300, 700 - fromTop);

    public void Dispose() => UI.Dispose();
}
