using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>
/// Turns touches (the mouse is touch 0) into pointer events. A press raycasts and sends
/// pointer-down to the nearest handler up the parents of the front-most element, then readies a
/// drag; moving past the drag threshold sends begin-drag, then drag on every move; a release sends
/// pointer-up to the pressed object, click when the press is still eligible and the release is
/// over the same click handler, and end-drag, in that order. The wheel goes to scroll handlers. Subclasses may override
/// <see cref="Process"/> (for example to swallow input) and reuse the steps.
/// </summary>
public class PointerInputModule : Behaviour
{
    private readonly Dictionary<int, PointerEventData> pointers = [];

    public EventSystem? EventSystem => GetComponent<EventSystem>();

    /// <summary>The state of a pointer that is down now, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <summary>Handles this frame's touches; runs once a frame, right after input is read.</summary>
    public virtual void Process()
    {
        var input = InputState.For(SceneObject.World.Loop);
        foreach (var touch in input.Touches) ProcessTouch(touch);
        if (input.WheelNotches != 0) ProcessScroll(input.MousePosition, input.WheelNotches);
    }

    /// <summary>Sends the wheel to the nearest scroll handler up the parents of the front-most element under the mouse.</summary>
    protected void ProcessScroll(Vector2 position, float notches)
    {
        var data = new PointerEventData(-1) { Position = position, ScrollDelta = new Vector2(0, notches) };
        Raycast(data);
        EventDispatch.ExecuteHierarchy<IScrollHandler>(data.PointerCurrentRaycast?.Target, h => h.OnScroll(data));
    }

    /// <summary>Releases a pointer that is down as if it were lifted where it is now.</summary>
    public void ReleasePointer(int pointerId)
    {
        if (!pointers.TryGetValue(pointerId, out var data)) return;
        Raycast(data);
        ProcessRelease(data);
    }

    /// <summary>The ids of the pointers that are down now.</summary>
    protected IReadOnlyCollection<int> PressedPointerIds => pointers.Keys;

    /// <summary>Drops a pointer that is down without sending it anything; its later moves and release are ignored.</summary>
    protected void ForgetPointer(int pointerId) => pointers.Remove(pointerId);

    protected void ProcessTouch(Touch touch)
    {
        if (!pointers.TryGetValue(touch.FingerId, out var data))
        {
            if (touch.Phase != TouchPhase.Began) return;
            pointers[touch.FingerId] = data = new PointerEventData(touch.FingerId) { Position = touch.Position };
        }
        data.Reset();
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        Raycast(data);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                ProcessPress(data);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                ProcessDrag(data);
                ProcessRelease(data);
                break;
            default:
                ProcessDrag(data);
                break;
        }
    }

    protected virtual void ProcessPress(PointerEventData data)
    {
        data.EligibleForClick = true;
        data.Delta = default;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        var target = data.PointerCurrentRaycast?.Target;
        data.PointerPress = EventDispatch.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(data))
                            ?? EventDispatch.GetHandler<IPointerClickHandler>(target);
        data.RawPointerPress = target;
        data.ClickTime = SceneObject.World.Loop.Time.UnscaledElapsed;
        data.PointerDrag = EventDispatch.GetHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
            EventDispatch.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    protected virtual void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        if (!data.Dragging && (data.Position - data.PressPosition).Length() >= (EventSystem?.PixelDragThreshold ?? 10))
        {
            EventDispatch.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
        }
        if (!data.Dragging || data.Delta == default) return;
        if (data.PointerPress != data.PointerDrag)
        {
            // The press goes to the drag: the pressed object is let go without a click.
            EventDispatch.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        EventDispatch.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    protected virtual void ProcessRelease(PointerEventData data)
    {
        EventDispatch.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickHandler = EventDispatch.GetHandler<IPointerClickHandler>(data.PointerCurrentRaycast?.Target);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            EventDispatch.Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data));
        }
        if (data.PointerDrag is not null && data.Dragging)
            EventDispatch.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        pointers.Remove(data.PointerId);
    }

    private void Raycast(PointerEventData data)
    {
        var hits = EventSystem?.RaycastAll(data.Position) ?? [];
        data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : null;
    }
}
