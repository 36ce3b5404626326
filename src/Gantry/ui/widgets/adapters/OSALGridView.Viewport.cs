/*
 * Exposes the grid's template settings for storage, gives operations without meaning for a grid
 * empty bodies, and shapes the viewport. The stored properties hold nothing themselves: they read
 * and write Parameters, so the layout code and serialization see the same values.
 * FitViewportToContent sets the pivot through UpdateViewPortPivotFromGravityType before sizing,
 * while StretchViewport makes the viewport fill its parent. Both write the same anchors, so the
 * later call wins.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.ScrollList;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Adapters;

// The grid's template settings, its auto-sized viewport, and the list operations a grid has no use for.
public sealed partial class OSALGridView
{
    [Stored("defaultCellSize")]
    internal Vector2 StoredDefaultCellSize { get => Parameters.defaultCellSize; set => Parameters.defaultCellSize = value; }

    [Stored("SingleLineCenter")]
    internal bool StoredSingleLineCenter { get => Parameters.SingleLineCenter; set => Parameters.SingleLineCenter = value; }

    [Stored("PreserveCellCenter")]
    internal bool StoredPreserveCellCenter { get => Parameters.PreserveCellCenter; set => Parameters.PreserveCellCenter = value; }

    [Stored("PreserveFlexibleCellCenter")]
    internal bool StoredPreserveFlexibleCellCenter { get => Parameters.PreserveFlexibleCellCenter; set => Parameters.PreserveFlexibleCellCenter = value; }

    [Stored("PreserveFlexibleCellMaxSize")]
    internal float StoredPreserveFlexibleCellMaxSize { get => Parameters.PreserveFlexibleCellMaxSize; set => Parameters.PreserveFlexibleCellMaxSize = value; }

    [Stored("MaxSpaceCenter")]
    internal bool StoredMaxSpaceCenter { get => Parameters.MaxSpaceCenter; set => Parameters.MaxSpaceCenter = value; }

    [Stored("maxSpace")]
    internal float StoredMaxSpace { get => Parameters.maxSpace; set => Parameters.maxSpace = value; }

    [Stored("ViewPortAutoSize")]
    internal bool StoredViewPortAutoSize { get => Parameters.ViewPortAutoSize; set => Parameters.ViewPortAutoSize = value; }

    [Stored("isFillLine")]
    internal bool StoredIsFillLine { get => Parameters.isFillLine; set => Parameters.isFillLine = value; }

    [Stored("minFillLine")]
    internal int StoredMinFillLine { get => Parameters.minFillLine; set => Parameters.minFillLine = value; }

    /// <summary>
    /// Item sizes can't be set one by one here: FitViewportToContent counts on one DefaultItemSize
    /// for all groups.
    /// </summary>
    public void SetItemSize(int index, float x, float y, bool top2down) { }

    public void SetEachItemSize(float x, float y) { }

    public void AnimatedItem(int index, float time, Vector2 toSize, bool unscaledTime, string key, bool top2down) { }

    public void ResizeViewHolder(int itemIndex, bool top2down) { }

    public void CheckOutVisiable(int itemIndex) { }

    public void CheckRectOutVisiable(int itemIndex, string path) { }

    public void SetTimeLineTabTexts(LuaTable? texts) { }

    public void ScrollToCellChildTop(int itemIndex, string path, float duration, float viewportPivot) { }

    /// <summary>
    /// The answer is false for every index, so it tells nothing about the cell's real visibility.
    /// </summary>
    public bool CheckCellFullyVisible(int itemIndex) => false;

    /// <summary>With a content gravity, the viewport's pivot follows it, so the viewport shrinks towards that side.</summary>
    public void UpdateViewPortPivotFromGravityType()
    {
        var gravity = (int)Parameters.Gravity;
        if (gravity == 0 || Viewport is not { } viewport) return;
        // Gravity 1 gives f = 1, 2 gives 0.5 and higher values give 0. A vertical grid then pivots
        // at y = 1, 0.5 or 0, a horizontal one at x = 0, 0.5 or 1.
        var f = gravity <= 2 ? 1f / gravity : 0;
        viewport.Pivot = IsHorizontal ? new Vector2(1 - f, 0.5f) : new Vector2(0.5f, f);
    }

    private void StretchViewport()
    {
        if (Viewport is not { } viewport) return;
        // Zero offsets from corner anchors make the viewport follow its parent's size; the pivot
        // stays as it was.
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.OffsetMin = Vector2.Zero;
        viewport.OffsetMax = Vector2.Zero;
    }

    /// <summary>Sizes the viewport to the groups, up to the grid's own height, beyond which the content's image catches the pointer.</summary>
    private void FitViewportToContent()
    {
        if (Viewport is not { } viewport || Content?.SceneObject.GetComponent<Image>() is not { } image || SceneObject.RectTransform is not { } own) return;
        UpdateViewPortPivotFromGravityType();
        // With both anchors on one point, SizeDelta is the viewport's actual size; with stretched
        // anchors it would be added to the parent's.
        viewport.AnchorMin = viewport.AnchorMax = new Vector2(0.5f, 1);
        var groups = ItemsCount;
        // The last group has no spacing after it, hence the subtraction. With item size 100,
        // spacing 10 and 3 groups, 110 * 3 - 10 = 320; a grid 250 high then gets a viewport of 250
        // and raycasts on.
        var height = (Parameters.Spacing + Parameters.DefaultItemSize) * groups - Parameters.Spacing;
        var limit = own.Rect.Height;
        image.RaycastTarget = height > limit;
        viewport.SizeDelta = new Vector2(own.Rect.Width, Math.Min(height, limit));
    }
}
