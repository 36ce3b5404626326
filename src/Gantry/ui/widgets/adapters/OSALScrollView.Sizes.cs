using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.UI.Widgets.Layout;

namespace Gantry.UI.Widgets.Adapters;

// Item sizes: the size modes at bind, set sizes, re-measures, and keyed animated or next-frame resizes.
public sealed partial class OSALScrollView
{
    private readonly Dictionary<int, float> _cacheSizeDic = [];
    private readonly Dictionary<string, ScrollCellAnimationState> _ScrollCellAnimation = [];
    private readonly List<string> toRemove = [];
    private readonly Dictionary<string, Action> nextFrameCalls = [];
    private int nextFrame;

    /// <summary>Stores the item's size along the axis, gives the item that size and, when it is visible, sizes its cell.</summary>
    public void SetItemSize(int index, float x, float y, bool top2down)
    {
        if (!IsItemSize(new Vector2(x, y), nameof(SetItemSize))) return;
        var size = IsHorizontal ? x : y;
        _cacheSizeDic[index] = size;
        if (GetItemViewsHolderIfVisible(index) is { realViewRect: { } cell } holder)
        {
            holder.SetRealViewSize(x, y);
            RefreshFatherElement(holder.Root, cell);
        }
        // Without this a visible item would keep its old place until it is bound again.
        if (index >= 0 && index < ItemsCount) RequestChangeItemSizeAndUpdateLayout(index, size);
        SettleSizes();
    }

    public void SetEachItemSize(float x, float y)
    {
        if (!IsItemSize(new Vector2(x, y), nameof(SetEachItemSize))) return;
        for (var i = 0; i < ItemsCount; i++) SetItemSize(i, x, y, false);
    }

    /// <summary>Measures a visible item's cell again and gives the item that size.</summary>
    public void ResizeViewHolder(int itemIndex, bool top2down)
    {
        if (GetItemViewsHolderIfVisible(itemIndex) is not { realViewRect: { } cell } holder) return;
        RefreshFatherElement(holder.Root, cell);
        var size = AlongAxis(cell.Rect.Size);
        if (sizeMode == SizeMode.DynamicCache) _cacheSizeDic[itemIndex] = size;
        if (itemIndex < ItemsCount) RequestChangeItemSizeAndUpdateLayout(itemIndex, size, itemEndEdgeStationary: !top2down);
        SettleSizes();
    }

    /// <summary>
    /// Grows or shrinks an item to <paramref name="toSize"/> over <paramref name="time"/> seconds under
    /// <paramref name="key"/>; with no time, at the next frame, the last request per key winning.
    /// </summary>
    public void AnimatedItem(int index, float time, Vector2 toSize, bool unscaledTime, string key, bool top2down)
    {
        if (!IsItemSize(toSize, nameof(AnimatedItem))) return;
        if (!(time > 0))
        {
            nextFrame = 1;
            nextFrameCalls[key] = () =>
            {
                SetItemSize(index, toSize.X, toSize.Y, top2down);
                SettleSizes();
            };
            return;
        }
        if (_ScrollCellAnimation.ContainsKey(key)) ForceFinishCurrentAnimation(key);
        if (GetItemViewsHolderIfVisible(index) is not { } holder) return;
        _ScrollCellAnimation[key] = new ScrollCellAnimationState(index, time, holder.Root.Rect.Size, toSize, unscaledTime, itemEndEdgeStationary: !top2down);
    }

    public void ForceFinishCurrentAnimation(string key)
    {
        if (!_ScrollCellAnimation.TryGetValue(key, out var animation)) return;
        animation.ForceFinish = true;
        AdvanceAnimations();
    }

    public void ForceFinishCurrentAnimationAll()
    {
        foreach (var animation in _ScrollCellAnimation.Values) animation.ForceFinish = true;
        AdvanceAnimations();
    }

    protected override void Update()
    {
        base.Update();
        core.OutsideCellCalls.RunAll(this);
        if (!IsInitialized) return;
        AdvanceAnimations();
        if (nextFrame <= 0) return;
        nextFrame--;
        if (nextFrame > 0 || nextFrameCalls.Count == 0) return;
        var calls = nextFrameCalls.Values.ToArray();
        nextFrameCalls.Clear();
        foreach (var call in calls) DeferredActions.RunLogged(call, this);
    }

    /// <summary>Animated resizes move only cached sizes; in the other modes they stay registered and change nothing.</summary>
    private void AdvanceAnimations()
    {
        if (sizeMode != SizeMode.DynamicCache || _ScrollCellAnimation.Count == 0) return;
        toRemove.Clear();
        foreach (var (key, animation) in _ScrollCellAnimation)
        {
            ResizeViewHolderIfVisiable(animation.itemIndex);
            if (animation.IsDone) toRemove.Add(key);
        }
        if (toRemove.Count == 0) return;
        SettleSizes();
        foreach (var key in toRemove) _ScrollCellAnimation.Remove(key);
    }

    private void ResizeViewHolderIfVisiable(int itemIndex)
    {
        var animation = _ScrollCellAnimation.Values.First(state => state.itemIndex == itemIndex);
        var size = animation.GetCurSize();
        if (GetItemViewsHolderIfVisible(itemIndex) is { realViewRect: { } cell } holder)
        {
            holder.SetRealViewSize(size.X, size.Y);
            RefreshFatherElement(holder.Root, cell);
        }
        _cacheSizeDic[itemIndex] = AlongAxis(size);
        if (itemIndex < ItemsCount) RequestChangeItemSizeAndUpdateLayout(itemIndex, AlongAxis(size), animation.itemEndEdgeStationary);
    }

    private void FitToMode(OSALScrollItemViewHolder holder)
    {
        if (holder.realViewRect is not { } cell) return;
        switch (sizeMode)
        {
            case SizeMode.DynamicCache:
                var size = _cacheSizeDic.TryGetValue(holder.ItemIndex, out var cached) ? cached : Parameters.DefaultItemSize;
                holder.MarkForRebuild();
                ScheduleComputeVisibilityTwinPass();
                var element = holder.Root.SceneObject.GetComponent<LayoutElement>()!;
                if (IsHorizontal) element.PreferredWidth = size;
                else element.PreferredHeight = size;
                cell.SizeDelta = IsHorizontal ? cell.SizeDelta with { X = size } : cell.SizeDelta with { Y = size };
                break;
            case SizeMode.DynamicFull:
                cell.SceneObject.GetComponent<OSACellSizeModifier>()?.ClearBuffer();
                holder.MarkForRebuild();
                ScheduleComputeVisibilityTwinPass();
                RefreshFatherElement(holder.Root, cell);
                break;
        }
    }

    /// <summary>Gives the wrapper's layout element the cell's laid-out size along the axis; returns it (-1 for none).</summary>
    private float RefreshFatherElement(RectTransform wrapper, RectTransform cell)
    {
        var element = wrapper.SceneObject.GetComponent<LayoutElement>();
        LayoutRebuilder.ForceRebuildLayoutImmediate(cell);
        var fitter = cell.SceneObject.GetComponent<ContentSizeFitter>();
        // A light stack is outside the layout rebuild: it sizes itself on request.
        if (fitter is null) cell.SceneObject.GetComponent<LightLayoutGroup>()?.RefreshSelfSize();
        var size = cell.Rect.Size;
        var width = fitter?.HorizontalFit == FitMode.PreferredSize ? LayoutQuery.GetPreferredWidth(cell) : size.X;
        var height = fitter?.VerticalFit == FitMode.PreferredSize ? LayoutQuery.GetPreferredHeight(cell) : size.Y;
        var scale = cell.LocalScale;
        var along = IsHorizontal ? width * scale.X : height * scale.Y;
        if (along <= 0.01f) along = LayoutElement.Unset;
        if (element is null) return along;
        if (IsHorizontal) element.PreferredWidth = along;
        else element.PreferredHeight = along;
        return along;
    }

    // A cell given a size that is no number, or a negative length, would break the list's layout for good.
    private bool IsItemSize(Vector2 size, string operation)
    {
        if (float.IsFinite(size.X) && float.IsFinite(size.Y) && (IsHorizontal ? size.X : size.Y) >= 0) return true;
        EngineLog.Error($"{operation}: an item size must be numbers with a length of at least 0 (got {size.X}, {size.Y}).", this);
        return false;
    }
}
