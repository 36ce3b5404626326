using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>A light of the weapon rig, matched to its light object by name.</summary>
[StoredType("WeaponRenderPointData")]
public sealed class WeaponRenderPointData
{
    [Stored("name")]
    public string name { get; set; } = "need a name";

    [Stored("position")]
    public Vector3 position { get; set; }

    [Stored("rotation")]
    public Quaternion rotation { get; set; } = default;

    /// <summary>0 spot, 1 directional, 2 point.</summary>
    [Stored("lightType")]
    public int lightType { get; set; } = 2;

    [Stored("color")]
    public Color color { get; set; } = Color.White;

    [Stored("intensity")]
    public float intensity { get; set; } = 1;

    [Stored("range")]
    public float range { get; set; } = 10;

    [Stored("innerSpotAngle")]
    public float innerSpotAngle { get; set; } = 10;

    [Stored("outerSpoAngle")]
    public float outerSpoAngle { get; set; } = 10;

    [Stored("cullingMask")]
    public int cullingMask { get; set; }

    [Stored("blendTime")]
    public float blendTime { get; set; }

    /// <summary>The rotation to place the light with: the stored one, or none for the all-zero default.</summary>
    public Quaternion Placement => rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
}
