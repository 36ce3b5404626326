using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>
/// A way out of a state: to the state named <see cref="To"/> in the same layer, cross-fading for
/// <see cref="Duration"/> seconds, once every condition holds and, with an exit time, once the state
/// has passed that normalized time. Triggers its conditions test are used up when it is taken.
/// </summary>
[StoredType("AnimatorTransition")]
public sealed class AnimatorTransition
{
    [Stored("to")]
    public string To { get; set; } = "";

    [Stored("duration")]
    public float Duration { get; set; }

    [Stored("hasExitTime")]
    public bool HasExitTime { get; set; }

    [Stored("exitTime")]
    public float ExitTime { get; set; } = 1f;

    [Stored("conditions")]
    public List<AnimatorCondition> Conditions { get; set; } = [];
}
