using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;
using Gantry.Util;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// Turns the pointers on its element into numbered gestures (<see cref="UIEvent"/>): click, drag,
/// long press, and with two fingers pinch, rotate and a shared move, each raised through
/// <see cref="onEventActive"/>. A release after a drag does not click the element.
/// </summary>
[StoredType("UIDragPinchHandler")]
public sealed partial class UIDragPinchHandler : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The cosine of 70 degrees: a step this close to the perpendicular of the fingers' line rotates.</summary>
    public const float angleThreshold = 0.342f;

    private const float LongPressSeconds = 0.5f;
    // Only the first three fingers' moves count as steps.
    private const int CountedFingers = 3;

    public UIDragPinchEvent onEventActive { get; } = new();

    public List<FingerInfo> fingers { get; private set; } = [];

    public bool isDraging { get; private set; }

    public Vector2 lastDragPos { get; private set; }

    public bool isSingleDown { get; private set; }

    public Vector2 pointDownPos { get; private set; }

    public bool pinching { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        pointDownPos = PlatformPointer.Position;
        isSingleDown = fingers.Count == 0;
        fingers.Add(new FingerInfo(eventData.PointerId, Normalised(eventData.Position), Time.RealtimeSinceStartup));
        Raise(UIEvent.EVENT_FINGER_DOWN, Pixels(eventData.Position));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!MoveFinger(eventData)) return;
        isDraging = true;
        if (fingers.Count == 1)
        {
            var finger = fingers[0];
            Raise(UIEvent.EVENT_DRAG, new Vector4(finger.Step, finger.CurPos.X, finger.CurPos.Y));
            return;
        }
        TwoFingerStep(fingers[0], fingers[1]);
    }

    public void OnBeginDrag(PointerEventData eventData) => Raise(UIEvent.EVENT_DRAG_START, Pixels(pointDownPos));

    public void OnEndDrag(PointerEventData eventData)
    {
        var position = Normalised(eventData.Position);
        Raise(UIEvent.EVENT_DRAG_END, new Vector4(position - lastDragPos, position.X, position.Y));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isSingleDown = false;
        if (fingers.Count > 0) lastDragPos = fingers[0].CurPos;
        var index = fingers.FindIndex(finger => finger.ID == eventData.PointerId);
        if (index >= 0) fingers.RemoveAt(index);
        Raise(UIEvent.EVENT_FINGER_UP, Pixels(eventData.Position));
        if (fingers.Count == 0) EndTouch(eventData);
        else if (isDraging) eventData.EligibleForClick = false;
        // Without any touch or key this frame, releases that were never seen are dropped.
        if (!GantryUtils.IsPlayerTouch()) fingers = [];
    }

    protected override void Update()
    {
        if (!isSingleDown || isDraging || fingers.Count == 0) return;
        if (Time.RealtimeSinceStartup - fingers[0].DownTime <= LongPressSeconds) return;
        isSingleDown = false;
        Raise(UIEvent.EVENT_LONG_PRESS, Vector4.Zero);
    }

    protected override void OnDisable()
    {
        isDraging = false;
        isSingleDown = false;
        fingers.Clear();
    }

    private void EndTouch(PointerEventData eventData)
    {
        var release = Pixels(eventData.Position);
        if (isDraging)
        {
            eventData.EligibleForClick = false;
            if (pinching) Raise(UIEvent.EVENT_PINCH_END, release);
            Raise(UIEvent.EVENT_TOUCH_END, release);
        }
        else
        {
            Raise(UIEvent.EVENT_CLICK, release);
        }
        isDraging = false;
        pinching = false;
    }

    /// <summary>Moves the event's finger; true when one of the counted fingers moved.</summary>
    private bool MoveFinger(PointerEventData eventData)
    {
        var counted = false;
        var position = Normalised(eventData.Position);
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].ID != eventData.PointerId) continue;
            fingers[i].PrePos = fingers[i].CurPos;
            fingers[i].CurPos = position;
            counted |= i < CountedFingers;
        }
        return counted;
    }

    private void Raise(int code, Vector4 payload) => onEventActive.Invoke(code, payload);

    private static Vector4 Pixels(Vector2 position) => new(position, 0, 0);

    private static Vector2 Normalised(Vector2 pixels) => new(pixels.X / ScreenUtils.width, pixels.Y / ScreenUtils.height);
}
