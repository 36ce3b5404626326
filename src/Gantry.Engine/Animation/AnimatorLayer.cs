using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>A layer of a controller: its states, the one it starts in, and how much it counts over the layers before it.</summary>
[StoredType("AnimatorLayer")]
public sealed class AnimatorLayer
{
    public const string BaseLayerName = "Base Layer";

    [Stored("name")]
    public string Name { get; set; } = BaseLayerName;

    /// <summary>The weight a layer after the first starts with (the first layer always counts fully).</summary>
    [Stored("weight")]
    public float DefaultWeight { get; set; } = 1f;

    [Stored("states")]
    public List<AnimatorState> States { get; set; } = [];

    /// <summary>The state the layer starts in; empty for its first state.</summary>
    [Stored("defaultState")]
    public string DefaultState { get; set; } = "";

    public AnimatorState? Find(string name) => States.Find(state => state.Name == name);

    /// <summary>The state whose short name hash, or full path hash ("Layer.State"), is <paramref name="hash"/>.</summary>
    public AnimatorState? Find(int hash) => States.Find(state => state.Hash == hash || FullPathHash(state) == hash);

    public int FullPathHash(AnimatorState state) => Animator.StringToHash(Name + "." + state.Name);

    public AnimatorState? StartState => DefaultState.Length > 0 ? Find(DefaultState) : States.FirstOrDefault();
}
