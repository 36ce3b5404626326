/*
 * Holds the layers and parameters an Animator plays and checks, once read from storage, that the
 * names inside them resolve. An Animator without a controller also wraps its own states in one of
 * these.
 */
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>
/// A controller asset: layers of states and the parameters their transitions test. A stored one
/// whose state has no clip, or that names a state its layer lacks, is refused when it is read.
/// </summary>
[StoredType("AnimatorController")]
public sealed class AnimatorController : RuntimeAnimatorController, IStoredCheck
{
    [Stored("layers")]
    public List<AnimatorLayer> StoredLayers { get; set; } = [];

    [Stored("parameters")]
    public List<AnimatorControllerParameter> StoredParameters { get; set; } = [];

    /// <summary>
    /// This is the stored list itself, not a copy, so edits to it show here at once.
    /// </summary>
    public override IReadOnlyList<AnimatorLayer> Layers => StoredLayers;

    public override IReadOnlyList<AnimatorControllerParameter> Parameters => StoredParameters;

    /// <summary>
    /// Animators ask the controller for a clip instead of reading the state, so another controller
    /// type can answer differently for the same state.
    /// </summary>
    public override AnimationClip? ClipOf(AnimatorState state) => state.Clip;

    /// <summary>
    /// Throws at the first problem found.
    /// </summary>
    void IStoredCheck.Check()
    {
        foreach (var layer in StoredLayers)
        {
            // An empty default state is allowed, because StartState then falls back to the layer's
            // first state.
            if (layer.DefaultState.Length > 0 && layer.Find(layer.DefaultState) is null)
                throw new FormatException($"layer \"{layer.Name}\" starts in state \"{layer.DefaultState}\", which it does not have");
            foreach (var state in layer.States)
            {
                if (state.Clip is null) throw new FormatException($"state \"{state.Name}\" of layer \"{layer.Name}\" has no clip (a missing clip asset)");
                foreach (var transition in state.Transitions.Where(t => layer.Find(t.To) is null))
                    throw new FormatException($"state \"{state.Name}\" of layer \"{layer.Name}\" goes to state \"{transition.To}\", which the layer does not have");
                // Names must match exactly, including case. At play time an undeclared parameter
                // would only make its condition false, leaving the transition never taken.
                foreach (var condition in state.Transitions.SelectMany(t => t.Conditions).Where(c => StoredParameters.All(p => p.Name != c.Parameter)))
                    throw new FormatException($"state \"{state.Name}\" of layer \"{layer.Name}\" tests parameter \"{condition.Parameter}\", which is not declared");
            }
        }
    }
}
