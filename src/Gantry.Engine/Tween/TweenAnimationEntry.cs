using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Tween;

/// <summary>One authored tween of a <see cref="TweenAnimation"/>.</summary>
[StoredType("TweenAnimationEntry")]
public sealed class TweenAnimationEntry
{
    [Stored("kind")]
    public TweenAnimationKind Kind { get; set; }

    /// <summary>The component changed (a transform, UI rectangle, graphic or canvas group); none means the animation's own object.</summary>
    [Stored("target")]
    public Component? Target { get; set; }

    /// <summary>The end value; the kind says which parts count.</summary>
    [Stored("endValue")]
    public Vector4 EndValue { get; set; }

    [Stored("delay")]
    public float Delay { get; set; }

    [Stored("duration")]
    public float Duration { get; set; } = 1f;

    /// <summary>Ease number (0: the default curve).</summary>
    [Stored("ease")]
    public int Ease { get; set; }

    /// <summary>Passes (-1: forever).</summary>
    [Stored("loops")]
    public int Loops { get; set; } = 1;

    [Stored("loopType")]
    public LoopType LoopType { get; set; }

    /// <summary>An id to pause and play it by; empty for none.</summary>
    [Stored("id")]
    public string Id { get; set; } = "";

    [Stored("ignoreTimeScale")]
    public bool IgnoreTimeScale { get; set; }
}
