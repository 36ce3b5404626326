/*
 * Forwards the list operations of both views of Lua cells to their OSALCore through default
 * interface members, adding what the core can't see itself, such as IsDragging, decoration and
 * ListParameters. The core holds the callbacks, waiting queues and drag state, so a view supplies
 * only its properties and sizing methods. Pointer events reach the core through the report
 * methods, in the order begin, drag, end.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.ScrollList;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>The list operations the list and the grid of Lua cells carry out alike, on their shared <see cref="OSALCore"/>.</summary>
internal interface IOSALCoreOwner : IOSAL
{
    OSALCore Core { get; }

    ListDecoration decoration { get; }

    double ContentVirtualSize { get; }

    bool IsContentSmallerThanViewport { get; }

    event Action<double>? ScrollPositionChanged;

    void ForceUpdateVisibleItems();

    void CorrectPositionsOfVisibleItems();

    void ChangeViewportSize(double delta);

    bool IsHorizontal { get; }

    bool TryGetPointerPositionInContentSpace(PointerEventData eventData, out Vector2 local);

    /// <summary>After the library's begin-drag: the drag callback and the start of the distance report.</summary>
    void ReportBeginDrag(PointerEventData eventData) => Core.BeginDrag(IsDragging, decoration, PointerInContent(eventData));

    void ReportDrag(PointerEventData eventData) => Core.Drag(IsDragging, decoration, PointerInContent(eventData), IsHorizontal);

    /// <summary>
    /// Call this once the library's end-drag has cleared IsDragging: the core ignores it while the
    /// flag is still true.
    /// </summary>
    void ReportEndDrag() => Core.EndDrag(IsDragging, decoration);

    /// <summary>
    /// Null means the pointer has no content position: a begin then measures from (0, 0), and a
    /// drag step is skipped.
    /// </summary>
    private Vector2? PointerInContent(PointerEventData eventData) => TryGetPointerPositionInContentSpace(eventData, out var local) ? local : null;

    bool IOSAL.forceAnim { get => Core.ForceAnim; set => Core.ForceAnim = value; }

    ScrollViewAni? IOSAL.GetScrollViewAni() => Core.ScrollViewAni;

    void IOSAL.SetCheckCellCallback(CheckCellDelegate? checkCell) => Core.CheckCell = checkCell;

    void IOSAL.SetBeginDragCallback(Action? callback) => Core.OnDragBegin = callback;

    void IOSAL.SetDragOverDistanceCallback(Action? callback)
    {
        // Without isMinDragDistance the call is dropped, null included, so the setting must be on
        // before the callback is given.
        if (decoration.isMinDragDistance) Core.OnDragOverDistance = callback;
    }

    /// <summary>
    /// Handlers add up; null unsubscribes those added here and leaves the event's other subscribers
    /// alone. The lambdas are passed because an event itself can't be handed over as a value.
    /// </summary>
    void IOSAL.SetScrollPositionChangedEvent(Action<double>? onScrollPositionChanged) =>
        Core.SetScrollPositionChangedEvent(onScrollPositionChanged, handler => ScrollPositionChanged += handler, handler => ScrollPositionChanged -= handler);

    void IOSAL.EnsureExecuteAfterInit(Action action) => Core.EnsureExecuteAfterInit(action, IsInitialized);

    void IOSAL.EnsureExecuteAfterSizeChanged(Action action) => Core.EnsureExecuteAfterSizeChanged(action);

    void IOSAL.EnsureExecuteOutsideCellCalls(Action action) => Core.EnsureExecuteOutsideCellCalls(action);

    void IOSAL.ClearEnsureExecuteAfterInitActionList() => Core.AfterInit.Clear();

    void IOSAL.ClearEnsureExecuteAfterSizeChangedActionList() => Core.AfterSizeChanged.Clear();

    void IOSAL.ClearEnsureExecuteOutsideCellCallsActionList() => Core.OutsideCellCalls.Clear();

    /// <summary>
    /// While ForceAnim is on, only the decoration is refreshed; the drag switch and the queued
    /// actions wait for a later call.
    /// </summary>
    void IOSAL.AfterSizeChange() => Core.AfterSizeChange(decoration, ListParameters, ContentVirtualSize, IsContentSmallerThanViewport);

    ScrollSnapper? IOSAL.GetSnapper() => ListParameters.Snapper;

    void IOSAL.SetContentRaycast(bool rayCast)
    {
        if (Content?.SceneObject.GetComponent<Graphic>() is { } graphic) graphic.RaycastTarget = rayCast;
    }

    void IOSAL.ForceUpdateAllVisibleItems()
    {
        ForceUpdateVisibleItems();
        CorrectPositionsOfVisibleItems();
    }

    void IOSAL.ChangeViewPort(float deltaSize) => ChangeViewportSize(deltaSize);
}
