using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>A point light of a character rig, held at a world position.</summary>
[StoredType("CharacterRenderPointData")]
public sealed class CharacterRenderPointData
{
    [Stored("position")]
    public Vector3 position { get; set; }

    [Stored("color")]
    public Color color { get; set; } = Color.White;

    [Stored("intensity")]
    public float intensity { get; set; } = 1;

    [Stored("range")]
    public float range { get; set; } = 10;
}
