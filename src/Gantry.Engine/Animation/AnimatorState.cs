using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>A state of an animator layer: a name, the clip it plays and how fast, where it may go next, and the behaviours each animator runs on it.</summary>
[StoredType("AnimatorState")]
public sealed class AnimatorState
{
    [Stored("name")]
    public string Name { get; set; } = "";

    [Stored("clip")]
    public AnimationClip? Clip { get; set; }

    [Stored("speed")]
    public float Speed { get; set; } = 1f;

    [Stored("transitions")]
    public List<AnimatorTransition> Transitions { get; set; } = [];

    /// <summary>The stored type names of the <see cref="StateMachineBehaviour"/>s on this state; each animator makes its own.</summary>
    [Stored("behaviours")]
    public List<string> Behaviours { get; set; } = [];

    public int Hash => Animator.StringToHash(Name);
}
