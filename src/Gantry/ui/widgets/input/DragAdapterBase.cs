/*
 * Ties a subclass's onEvent to a gesture handler's event: enabling adds the listener, disabling
 * removes it, and SetDragHandler moves it between handlers.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Input;

/// <summary>A listener of a gesture surface's handler, subscribed while it is enabled.</summary>
public abstract class DragAdapterBase : Behaviour
{
    [Stored]
    public UIDragPinchHandler? _dragHandler { get; set; }

    public UIDragPinchHandler? GetDragHandler() => _dragHandler;

    public void SetDragHandler(UIDragPinchHandler? handler)
    {
        // Must come before the assignment, since afterwards OnDisable can reach only the new
        // handler.
        _dragHandler?.onEventActive.RemoveListener(onEvent);
        _dragHandler = handler;
        // A disabled adapter just stores the handler; OnEnable subscribes to it later.
        if (IsActiveAndEnabled) _dragHandler?.onEventActive.AddListener(onEvent);
    }

    public abstract void onEvent(int code, Vector4 payload);

    protected override void OnEnable() => _dragHandler?.onEventActive.AddListener(onEvent);

    protected override void OnDisable() => _dragHandler?.onEventActive.RemoveListener(onEvent);
}
