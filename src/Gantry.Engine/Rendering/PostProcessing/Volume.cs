using Gantry.Engine.Scene;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// Applies its <see cref="Profile"/> to the whole picture while it is enabled on an active object
/// (every volume is global here), blended in by <see cref="Weight"/>; of several volumes the one of
/// higher <see cref="Priority"/> wins where both override a value.
/// </summary>
public sealed class Volume : Behaviour
{
    public VolumeProfile? Profile { get; set; }

    public bool HasProfile => Profile is not null && IsAlive(Profile);

    public float Priority { get; set; }

    public float Weight { get; set; } = 1f;

    protected override void OnEnable() => PostProcessVolumes.For(SceneObject.World.Loop).Add(this);

    protected override void OnDisable() => PostProcessVolumes.For(SceneObject.World.Loop).Remove(this);
}
