using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tween;

/// <summary>One authored tween of a <see cref="TweenAnimation"/>.</summary>
public sealed class TweenAnimationEntry
{
    public TweenAnimationKind Kind { get; set; }

    /// <summary>The component changed (a transform, UI rectangle, graphic or canvas group); none means the animation's own object.</summary>
    public Component? Target { get; set; }

    /// <summary>The end value; the kind says which parts count.</summary>
    public Vector4 EndValue { get; set; }

    public float Delay { get; set; }

    public float Duration { get; set; } = 1f;

    /// <summary>Ease number (0: the default curve).</summary>
    public int Ease { get; set; }

    /// <summary>Passes (-1: forever).</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; }

    /// <summary>An id to pause and play it by; empty for none.</summary>
    public string Id { get; set; } = "";

    public bool IgnoreTimeScale { get; set; }
}
