using System.Numerics;

namespace Gantry.Engine.UI.Events;

/// <summary>One finger this frame, in screen pixels (origin bottom-left, y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1)
{
    public Vector2 RawPosition => Position;

    public float Pressure => Phase is TouchPhase.Ended or TouchPhase.Canceled ? 0f : 1f;
}
