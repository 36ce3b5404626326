using Gantry.Engine.Scene;
using Gantry.Engine.UI.ScrollList;
using Gantry.Lua;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>
/// A list or grid of Lua cells as the window controller drives it. Item indices count from 0.
/// Most commands are handed to <see cref="EnsureExecuteAfterInit"/>, and scrolling after a reset to
/// <see cref="EnsureExecuteAfterSizeChanged"/>, so they wait for the list to be ready.
/// </summary>
public interface IOSAL : IScrollListAdapter
{
    void SetCellCallback(CreateCellDelegate? createCell, UpdateCellDelegate? updateCell, UpdateCellDelegate? hideCell);

    void SetCheckCellCallback(CheckCellDelegate? checkCell);

    void SetBeginDragCallback(Action? callback);

    void SetDragOverDistanceCallback(Action? callback);

    /// <summary>Adds a handler of the scroll position; null removes the handlers added here.</summary>
    void SetScrollPositionChangedEvent(Action<double>? onScrollPositionChanged);

    IOSALViewHolder? GetViewHolderByVisibleIndex(int indexInView);

    IOSALViewHolder? GetViewHolderByIndex(int index);

    int GetVisibleCount();

    void EnsureExecuteAfterInit(Action action);

    void EnsureExecuteAfterSizeChanged(Action action);

    /// <summary>Runs a change of the item count now, or once the list's cell callback in progress and its pass are over.</summary>
    void EnsureExecuteOutsideCellCalls(Action action);

    void ClearEnsureExecuteAfterInitActionList();

    void ClearEnsureExecuteAfterSizeChangedActionList();

    void ClearEnsureExecuteOutsideCellCallsActionList();

    void ExternResetItem(int count);

    /// <summary>Settles the drag switch after sizes changed and runs what waited for it.</summary>
    void AfterSizeChange();

    void SetItemSize(int index, float x, float y, bool top2down);

    void SetEachItemSize(float x, float y);

    /// <summary>While on, size settlements leave the drag switch and the waiting actions alone.</summary>
    bool forceAnim { get; set; }

    /// <summary>The sweep animation on the list's node when the list started; null without one.</summary>
    ScrollViewAni? GetScrollViewAni();

    void AnimatedItem(int index, float time, System.Numerics.Vector2 toSize, bool unscaledTime, string key, bool top2down);

    ScrollSnapper? GetSnapper();

    void ResizeViewHolder(int itemIndex, bool top2down);

    void CheckOutVisiable(int itemIndex);

    void CheckRectOutVisiable(int itemIndex, string path);

    /// <summary>Cells' buttons play the denied sound on a normal press, except those of the item numbers (from 1) listed.</summary>
    void SetClickSoundDisable(bool isDisable, int[]? exceptIndex);

    void SetContentRaycast(bool rayCast);

    void ForceUpdateAllVisibleItems();

    void ChangeViewPort(float deltaSize);

    void SetTimeLineTabTexts(LuaTable? texts);

    void ScrollToCellChildTop(int itemIndex, string path, float duration, float viewportPivot);

    bool CheckCellFullyVisible(int itemIndex);

    // ----- what the controller uses of the list library -----

    SceneObject SceneObject { get; }

    ScrollListParams ListParameters { get; }

    bool OutOfBoundsAllowed { get; set; }

    double ContentVirtualInsetFromViewportEnd { get; }

    void InsertItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false);

    void RemoveItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false);
}
