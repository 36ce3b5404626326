using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// The state of one pointer (a mouse button, or a finger by its id) as events are delivered.
/// It is mutable on purpose: handlers may move <see cref="Position"/> or clear <see cref="EligibleForClick"/>.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Mouse button (0 left, 1 right, 2 middle); fingers report 0.</summary>
    public int Button { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>A release over the pressed object clicks only while this holds; drags and long presses clear it.</summary>
    public bool EligibleForClick { get; set; }

    public RaycastResult? PointerCurrentRaycast { get; set; }

    public RaycastResult? PointerPressRaycast { get; set; }

    /// <summary>The object that took the press (its pointer-down or click handler), if any.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object under the pointer when it was pressed, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether a drag waits for the drag threshold; a handler of initialize-potential-drag may switch it off to drag at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The front-most object the pointer is over, as enter and exit events last saw it.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>Every object that got enter and not yet exit: <see cref="PointerEnter"/> and its parents.</summary>
    public List<SceneObject> Hovered { get; } = [];

    public bool IsPointerMoving => Delta != Vector2.Zero;

    public float ClickTime { get; set; }

    /// <summary>A handler that consumed the event says so here.</summary>
    public bool Used { get; private set; }

    public Camera? PressEventCamera => PointerPressRaycast?.Camera;

    public Camera? EnterEventCamera => PointerCurrentRaycast?.Camera;

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
