using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Widgets.Input;
using Gantry.UI.Widgets.Lists;
using Gantry.Battle;

namespace Gantry.UI.Widgets.Drag;

/// <summary>
/// Sits on a list cell and decides for each press whether the finger scrolls the list or pulls the
/// cell out: a sideways move past <see cref="DRAG_OFFSET"/> raises drag-get and holds the list
/// still; a vertical move past <see cref="SCROLL_OFFSET"/> hands the drag back to the list (and
/// raises drag-get too, which scripts rely on). A release near the press is a click; lifting the
/// finger ends a board drag through the window manager's <c>DragCenter</c>. Drag events go on to
/// the scroll rect or looping list above the cell unless the cell is being pulled out.
/// </summary>
[StoredType("DragUISensor")]
public sealed class DragUISensor : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float CLICK_DIS = 5;
    public const float SCROLL_OFFSET = 10;
    public const float DRAG_OFFSET = 10;

    private ScrollRect? scroll;
    private LoopScrollRect? loopScroll;
    private Vector2 pressPos;

    public DragUIGotEvent onDragGet { get; } = new();

    public DragUIGotEvent onDragClick { get; } = new();

    public DragUIGotEvent onDragLeave { get; } = new();

    /// <summary>The press is still undecided.</summary>
    public bool isChecking { get; private set; }

    /// <summary>While set, drag movements are kept from the list.</summary>
    public bool blockScroll { get; private set; }

    protected override void Start()
    {
        scroll = GetComponentInParent<ScrollRect>();
        loopScroll = GetComponentInParent<LoopScrollRect>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pressPos = PlatformPointer.Position;
        isChecking = true;
        blockScroll = true;
    }

    protected override void Update()
    {
        if (!isChecking) return;
        var pointer = PlatformPointer.Position;
        if (MathF.Abs(pressPos.X - pointer.X) > DRAG_OFFSET)
        {
            isChecking = false;
            onDragGet.Invoke();
        }
        else if (MathF.Abs(pressPos.Y - pointer.Y) > SCROLL_OFFSET)
        {
            blockScroll = false;
            isChecking = false;
            onDragGet.Invoke();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var dragCenter = DragCenter.Current;
        if (dragCenter is { isDrag: true })
        {
            // The end-drag that follows runs this again, with blockScroll still set.
            dragCenter.StopDrag();
            return;
        }
        if (Vector2.Distance(pressPos, PlatformPointer.Position) < CLICK_DIS)
        {
            onDragClick.Invoke();
        }
        else
        {
            if (blockScroll) onDragLeave.Invoke();
            dragCenter?.StopDrag();
        }
        blockScroll = false;
        isChecking = false;
    }

    /// <summary>Always handed on, so the list's own drag state starts whatever this press turns out to be.</summary>
    public void OnBeginDrag(PointerEventData eventData) => (List as IBeginDragHandler)?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!blockScroll) (List as IDragHandler)?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (blockScroll) OnPointerUp(eventData);
        else (List as IEndDragHandler)?.OnEndDrag(eventData);
    }

    /// <summary>Where drag callbacks go on to: the scroll rect above the cell, else the looping list.</summary>
    private Component? List => IsAlive(scroll) ? scroll : IsAlive(loopScroll) ? loopScroll : null;
}
