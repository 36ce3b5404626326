using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>A state of an <see cref="Animator"/>: a name, the clip it plays and how fast.</summary>
[StoredType("AnimatorState")]
public sealed class AnimatorState
{
    [Stored("name")]
    public string Name { get; set; } = "";

    [Stored("clip")]
    public AnimationClip? Clip { get; set; }

    [Stored("speed")]
    public float Speed { get; set; } = 1f;

    public int Hash => Animator.StringToHash(Name);
}
