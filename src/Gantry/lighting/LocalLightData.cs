using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>One light of a <see cref="LocalLights"/>, placed in its object's own space.</summary>
[StoredType("LocalLightData")]
public sealed class LocalLightData
{
    /// <summary>0 spot, 1 directional, 2 point (see <see cref="Engine.Rendering.Lighting.LightTypes"/>).</summary>
    [Stored("lightType")]
    public int lightType { get; set; } = 2;

    [Stored("position")]
    public Vector3 position { get; set; } = new(1, 0, 0);

    /// <summary>Euler angles in degrees.</summary>
    [Stored("rotation")]
    public Vector3 rotation { get; set; }

    /// <summary>x the inner, y the outer full cone angle, in degrees.</summary>
    [Stored("spotAngle")]
    public Vector2 spotAngle { get; set; } = new(23, 30);

    [Stored("color")]
    public Color color { get; set; } = Color.White;

    [Stored("intensity")]
    public float intensity { get; set; } = 1;

    [Stored("range")]
    public float range { get; set; } = 10;

    /// <summary>Changed since it was last packed.</summary>
    public bool isDirty { get; set; } = true;

    public void SetDirty() => isDirty = true;
}
