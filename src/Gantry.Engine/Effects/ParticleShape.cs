namespace Gantry.Engine.Effects;

/// <summary>Where particles are born and which way they leave; the numbers are the stored ones.</summary>
public enum ParticleShape
{
    /// <summary>From the origin, inside a cone around the object's up axis.</summary>
    Cone = 0,

    /// <summary>From anywhere inside a sphere of the shape radius, outwards from its centre.</summary>
    Sphere = 1,

    /// <summary>From the origin, in any direction.</summary>
    Point = 2,
}
