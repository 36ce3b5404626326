using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// Re-sends the pointer events of its element to <see cref="recevier"/> (up its parents, as the event
/// system would) and then reports each one as a gesture code through <see cref="onEvent"/>. A kind whose
/// flag is off is neither re-sent nor reported.
/// </summary>
[StoredType("UIEventProxy")]
public sealed class UIEventProxy : Behaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Stored]
    public SceneObject? recevier { get; set; }

    [Stored]
    public bool sendClick { get; set; } = true;

    [Stored]
    public bool sendUpDown { get; set; } = true;

    [Stored]
    public bool sendDrag { get; set; } = true;

    public event Action<int>? onEvent;

    public void OnPointerClick(PointerEventData eventData) =>
        Forward<IPointerClickHandler>(sendClick, UIEvent.EVENT_CLICK, handler => handler.OnPointerClick(eventData));

    public void OnPointerDown(PointerEventData eventData) =>
        Forward<IPointerDownHandler>(sendUpDown, UIEvent.EVENT_FINGER_DOWN, handler => handler.OnPointerDown(eventData));

    public void OnPointerUp(PointerEventData eventData) =>
        Forward<IPointerUpHandler>(sendUpDown, UIEvent.EVENT_FINGER_UP, handler => handler.OnPointerUp(eventData));

    public void OnBeginDrag(PointerEventData eventData) =>
        Forward<IBeginDragHandler>(sendDrag, UIEvent.EVENT_DRAG_START, handler => handler.OnBeginDrag(eventData));

    public void OnDrag(PointerEventData eventData) =>
        Forward<IDragHandler>(sendDrag, UIEvent.EVENT_DRAG, handler => handler.OnDrag(eventData));

    public void OnEndDrag(PointerEventData eventData) =>
        Forward<IEndDragHandler>(sendDrag, UIEvent.EVENT_DRAG_END, handler => handler.OnEndDrag(eventData));

    /// <summary>Reports a gesture as if its element had seen it; a code outside the known ones is ignored with a warning.</summary>
    public void Raise(int code)
    {
        if (!UIEvent.IsKnown(code))
        {
            EngineLog.Warning($"UIEventProxy on \"{SceneObject.Name}\": gesture code {code} is not one of 1 to 12; ignored.");
            return;
        }
        onEvent?.Invoke(code);
    }

    private void Forward<THandler>(bool enabled, int code, Action<THandler> call) where THandler : class
    {
        if (!enabled) return;
        // A receiver whose handler is this very object would get the event back without end.
        var handler = EventDispatch.GetHandler<THandler>(recevier);
        if (handler is not null && handler != SceneObject) EventDispatch.Execute(handler, call);
        Raise(code);
    }
}
