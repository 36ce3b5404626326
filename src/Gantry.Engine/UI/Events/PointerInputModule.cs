using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// Turns the mouse and the fingers into pointer events, one pointer per mouse button (ids
/// <see cref="LeftMouseId"/>, <see cref="RightMouseId"/>, <see cref="MiddleMouseId"/>) or per finger
/// (its own id); real touches take over from the mouse while there are any. A press raycasts and sends
/// pointer-down to the nearest handler up the parents of the front-most element, then readies a drag;
/// moving past the drag threshold sends begin-drag, then drag on every move; a release sends
/// pointer-up to the pressed object (wherever the pointer is), click when the press is still
/// eligible and the release is over the same click handler, and end-drag, in that order. Enter and
/// exit follow the front-most element under each pointer; the wheel goes to scroll handlers.
/// Subclasses may override <see cref="Process"/> (for example to swallow input) and reuse the steps.
/// </summary>
public class PointerInputModule : Behaviour
{
    public const int LeftMouseId = -1;
    public const int RightMouseId = -2;
    public const int MiddleMouseId = -3;

    private static readonly int[] MouseIds = [LeftMouseId, RightMouseId, MiddleMouseId];

    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly HashSet<int> pressed = [];

    public EventSystem? EventSystem => GetComponent<EventSystem>();

    /// <summary>While set, its touches are this module's only input: no mouse, no device touches.</summary>
    public ITouchInput? InputOverride { get; set; }

    /// <summary>The state of a pointer that is down now, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pressed.Contains(pointerId) ? pointers[pointerId] : null;

    /// <summary>Handles this frame's pointers; runs once a frame, right after input is read.</summary>
    public virtual void Process()
    {
        var input = InputState.For(SceneObject.World.Loop);
        var touches = InputOverride?.Touches ?? input.RealTouches;
        if (InputOverride is not null || touches.Count > 0)
        {
            foreach (var touch in touches) ProcessTouch(touch);
            return;
        }
        ProcessMouse(input);
    }

    /// <summary>Releases a pointer that is down as if it were lifted where it is now.</summary>
    public void ReleasePointer(int pointerId)
    {
        if (GetPointer(pointerId) is not { } data) return;
        Raycast(data);
        ProcessRelease(data);
    }

    /// <summary>The ids of the pointers that are down now.</summary>
    protected IReadOnlyCollection<int> PressedPointerIds => pressed;

    /// <summary>Drops a pointer that is down without sending it anything; its later moves and release are ignored.</summary>
    protected void ForgetPointer(int pointerId)
    {
        if (pressed.Remove(pointerId)) ClearPress(pointers[pointerId]);
    }

    protected void ProcessMouse(InputState input)
    {
        var left = Pointer(LeftMouseId, 0);
        MoveTo(left, input.MousePosition);
        UpdateHover(left, left.PointerCurrentRaycast?.Target);
        for (var button = 0; button < MouseIds.Length; button++)
        {
            var data = button == 0 ? left : Pointer(MouseIds[button], button);
            if (button > 0) ShareMove(left, data);
            ProcessButton(data, input, button);
        }
        left.ScrollDelta = new Vector2(0, input.WheelNotches);
        if (input.WheelNotches != 0)
            EventDispatch.ExecuteHierarchy<IScrollHandler>(left.PointerCurrentRaycast?.Target, h => h.OnScroll(left));
    }

    protected void ProcessTouch(Touch touch)
    {
        if (touch.Phase != TouchPhase.Began && !pressed.Contains(touch.FingerId)) return;
        var data = Pointer(touch.FingerId, 0);
        MoveTo(data, touch.Position);
        UpdateHover(data, data.PointerCurrentRaycast?.Target);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                ProcessPress(data);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                ProcessDrag(data);
                ProcessRelease(data);
                UpdateHover(data, null);
                pointers.Remove(touch.FingerId);
                break;
            default:
                ProcessDrag(data);
                break;
        }
    }

    protected virtual void ProcessPress(PointerEventData data)
    {
        pressed.Add(data.PointerId);
        data.EligibleForClick = true;
        data.Delta = default;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        var target = data.PointerCurrentRaycast?.Target;
        var downHandler = EventDispatch.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(data));
        data.RawPointerPress = target;
        data.ClickTime = SceneObject.World.Loop.Time.UnscaledElapsed;
        if (downHandler is not null && IsGoing(downHandler))
        {
            // The handler took its own object away: the rest of this press goes nowhere.
            ClearPress(data);
            return;
        }
        data.PointerPress = downHandler ?? EventDispatch.GetHandler<IPointerClickHandler>(target);
        data.PointerDrag = EventDispatch.GetHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
            EventDispatch.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    protected virtual void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving) return;
        if (!data.Dragging && (!data.UseDragThreshold || (data.Position - data.PressPosition).Length() >= (EventSystem?.PixelDragThreshold ?? 10)))
        {
            EventDispatch.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
        }
        if (!data.Dragging) return;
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
        ClearPress(data);
        pressed.Remove(data.PointerId);
    }

    private void ProcessButton(PointerEventData data, InputState input, int button)
    {
        if (input.ButtonPressed(button))
        {
            ProcessPress(data);
            return;
        }
        if (!pressed.Contains(data.PointerId)) return;
        ProcessDrag(data);
        if (!input.ButtonHeld(button)) ProcessRelease(data);
    }

    private PointerEventData Pointer(int pointerId, int button)
    {
        if (!pointers.TryGetValue(pointerId, out var data))
            pointers[pointerId] = data = new PointerEventData(pointerId) { Button = button };
        data.Reset();
        return data;
    }

    private void MoveTo(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        Raycast(data);
    }

    private static void ShareMove(PointerEventData from, PointerEventData to)
    {
        to.Position = from.Position;
        to.Delta = from.Delta;
        to.PointerCurrentRaycast = from.PointerCurrentRaycast;
    }

    /// <summary>
    /// Sends exit to the hovered objects that are not the new target or above it, then enter to
    /// those that are and were not hovered yet, deepest first. Objects both chains share hear nothing.
    /// </summary>
    private static void UpdateHover(PointerEventData data, SceneObject? target)
    {
        if (!EngineObject.IsAlive(target)) target = null;
        if (data.PointerEnter == target) return;
        var chain = new List<SceneObject>();
        for (var node = target?.Transform; node is not null; node = node.Parent) chain.Add(node.SceneObject);
        var left = data.Hovered.Where(hovered => !chain.Contains(hovered)).ToList();
        var entered = chain.Where(candidate => !data.Hovered.Contains(candidate)).ToList();
        data.Hovered.Clear();
        data.Hovered.AddRange(chain);
        data.PointerEnter = target;
        foreach (var sceneObject in left) EventDispatch.Execute<IPointerExitHandler>(sceneObject, h => h.OnPointerExit(data));
        foreach (var sceneObject in entered) EventDispatch.Execute<IPointerEnterHandler>(sceneObject, h => h.OnPointerEnter(data));
    }

    /// <summary>Destroyed, or to be destroyed at the end of this frame (itself or a parent).</summary>
    private static bool IsGoing(SceneObject sceneObject)
    {
        if (!EngineObject.IsAlive(sceneObject)) return true;
        for (var node = sceneObject.Transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.DestroyScheduled) return true;
        }
        return false;
    }

    private static void ClearPress(PointerEventData data)
    {
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private void Raycast(PointerEventData data)
    {
        var hits = EventSystem?.RaycastAll(data.Position) ?? [];
        data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : null;
    }
}
