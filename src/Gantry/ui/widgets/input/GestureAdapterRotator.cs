using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// Turns its object about its own up axis as the player drags sideways: a drag across the whole
/// screen turns it <see cref="speed"/> degrees. A rolled camera's roll is taken out of the drag first.
/// </summary>
[StoredType("GestureAdapterRotator")]
public sealed class GestureAdapterRotator : DragAdapterBase
{
    [Stored]
    public Camera? viewCorrection { get; set; }

    [Stored]
    public float speed { get; set; } = 200;

    public void SetSpeed(float value) => speed = value;

    public override void onEvent(int code, Vector4 payload)
    {
        if (code != UIEvent.EVENT_DRAG) return;
        var step = Corrected(new Vector2(payload.X, payload.Y));
        Transform.Rotate(Vector3.UnitY, -(step.X * speed));
    }

    private Vector2 Corrected(Vector2 step)
    {
        if (viewCorrection is null) return step;
        var roll = viewCorrection.Transform.LocalEulerAngles.Z * MathF.PI / 180;
        var (sin, cos) = MathF.SinCos(roll);
        return new Vector2(step.X * cos - step.Y * sin, step.X * sin + step.Y * cos);
    }
}
