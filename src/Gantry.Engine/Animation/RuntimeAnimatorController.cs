using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>What an animator plays from: layers of states, parameters, and the clip each state plays.</summary>
public abstract class RuntimeAnimatorController : DataAsset
{
    public abstract IReadOnlyList<AnimatorLayer> Layers { get; }

    public abstract IReadOnlyList<AnimatorControllerParameter> Parameters { get; }

    /// <summary>The clip <paramref name="state"/> plays under this controller.</summary>
    public abstract AnimationClip? ClipOf(AnimatorState state);

    /// <summary>Every clip the states play, each once, in layer and state order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips =>
        [.. Layers.SelectMany(layer => layer.States).Select(ClipOf).OfType<AnimationClip>().Distinct()];
}
