using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// Applies a profile while it is enabled on an active object, blended in by <see cref="Weight"/>;
/// of several volumes the one of higher <see cref="Priority"/> wins where both override a value.
/// A global volume reaches every camera whose volume layer mask holds its object's layer; a local
/// one (<see cref="IsGlobal"/> off) only a camera inside its box.
/// </summary>
public sealed class Volume : Behaviour
{
    private float weight = 1f;

    /// <summary>The volume's own profile; while it is set it is used instead of <see cref="SharedProfile"/>.</summary>
    public VolumeProfile? Profile { get; set; }

    /// <summary>The profile asset the volume falls back to when it has no own profile.</summary>
    public VolumeProfile? SharedProfile { get; set; }

    /// <summary>The profile in use: the own one while it is set and alive, else the shared one.</summary>
    public VolumeProfile? ActiveProfile => Alive(Profile) ?? Alive(SharedProfile);

    public bool HasProfile => ActiveProfile is not null;

    public float Priority { get; set; }

    public bool IsGlobal { get; set; } = true;

    /// <summary>The box of a local volume, in the object's space: its centre and its size.</summary>
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>How much of the profile shows, kept within 0..1; a NaN keeps the weight before, as the profile's values do, instead of a NaN picture.</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? weight : Math.Clamp(value, 0, 1);
    }

    /// <summary>Whether a camera with that mask at <paramref name="position"/> (none: global volumes only) sees this volume.</summary>
    public bool Reaches(int layerMask, Vector3? position)
    {
        if ((layerMask & (1 << SceneObject.Layer)) == 0) return false;
        if (IsGlobal) return true;
        if (position is not { } point) return false;
        var local = Transform.InverseTransformPoint(point) - Center;
        var half = Vector3.Abs(Size) / 2;
        return Math.Abs(local.X) <= half.X && Math.Abs(local.Y) <= half.Y && Math.Abs(local.Z) <= half.Z;
    }

    protected override void OnEnable() => PostProcessVolumes.For(SceneObject.World.Loop).Add(this);

    protected override void OnDisable() => PostProcessVolumes.For(SceneObject.World.Loop).Remove(this);

    private static VolumeProfile? Alive(VolumeProfile? profile) => profile is not null && IsAlive(profile) ? profile : null;
}
