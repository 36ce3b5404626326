/*
 * Splits pointer input into one-callback contracts, so a component receives just the events whose
 * interfaces it implements; EventDispatch finds handlers by type test on an object's components,
 * skipping disabled behaviours and logging what a handler throws.
 */
namespace Gantry.Engine.UI.Events;

/// <summary>Components implementing these receive pointer events on their object (or from below, up the parents).</summary>
public interface IPointerEventHandler;

public interface IPointerDownHandler : IPointerEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IPointerEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IPointerEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler : IPointerEventHandler
{
    /// <summary>
    /// Clearing UseDragThreshold here lets the drag begin without first moving
    /// EventSystem.PixelDragThreshold pixels, 10 by default.
    /// </summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IPointerEventHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IPointerEventHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IPointerEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler : IPointerEventHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface IPointerEnterHandler : IPointerEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IPointerEventHandler
{
    /// <summary>
    /// The event data's Hovered list holds the objects entered but not yet exited, parents
    /// included.
    /// </summary>
    void OnPointerExit(PointerEventData eventData);
}
