using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using PlatformInput = Gantry.Engine.UI.Events.Input;

namespace Gantry.UI.Widgets.Input;

/// <summary>Turns the mouse wheel into pinch gestures, so desktop players can zoom what a pinch zooms.</summary>
[StoredType("UIMousePinchHandler")]
public sealed class UIMousePinchHandler : Behaviour
{
    private const float WheelDeadZone = 0.01f;
    private const float PinchPerWheelUnit = 0.25f;

    public UIDragPinchEvent onEventActive { get; } = new();

    /// <summary>The wheel value read last frame.</summary>
    public float w { get; private set; }

    protected override void Update()
    {
        w = PlatformInput.GetAxis(PlatformInput.ScrollWheelAxis);
        if (Math.Abs(w) <= WheelDeadZone) return;
        var pinch = w * PinchPerWheelUnit;
        onEventActive.Invoke(UIEvent.EVENT_PINCH, new Vector4(pinch, pinch, 0, 0));
    }
}
