using Gantry.Engine.Scene;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// Applies its <see cref="Profile"/> to the whole picture while it is enabled on an active object
/// (every volume is global here), blended in by <see cref="Weight"/>; of several volumes the one of
/// higher <see cref="Priority"/> wins where both override a value.
/// </summary>
public sealed class Volume : Behaviour
{
    private float weight = 1f;

    public VolumeProfile? Profile { get; set; }

    public bool HasProfile => Profile is not null && IsAlive(Profile);

    public float Priority { get; set; }

    /// <summary>How much of the profile shows; a NaN keeps the weight before, as the profile's values do, instead of a NaN picture.</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? weight : value;
    }

    protected override void OnEnable() => PostProcessVolumes.For(SceneObject.World.Loop).Add(this);

    protected override void OnDisable() => PostProcessVolumes.For(SceneObject.World.Loop).Remove(this);
}
