using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation.IK;

/// <summary>One bone of an IK chain and the share of the turn it takes (0..1).</summary>
[StoredType("IKBone")]
public sealed class IKBone
{
    public IKBone()
    {
    }

    public IKBone(Transform? transform, float weight = 1f)
    {
        Transform = transform;
        Weight = weight;
    }

    [Stored("transform")]
    public Transform? Transform { get; set; }

    [Stored("weight")]
    public float Weight { get; set; } = 1f;

    /// <summary>The weight as a solve uses it: clamped to 0..1, 0 when not a number.</summary>
    internal float Share => float.IsFinite(Weight) ? Math.Clamp(Weight, 0f, 1f) : 0f;
}
