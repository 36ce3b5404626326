namespace Gantry.Engine.Animation;

/// <summary>Where a layer's state is: its hashes, clip length, speed and normalized time (above 1 once a looping clip has looped).</summary>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>True when <paramref name="name"/> is the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}
