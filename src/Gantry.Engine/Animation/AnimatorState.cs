using Gantry.Engine.Assets.Clips;

namespace Gantry.Engine.Animation;

/// <summary>A state of an <see cref="Animator"/>: a name, the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public int Hash => Animator.StringToHash(Name);
}
