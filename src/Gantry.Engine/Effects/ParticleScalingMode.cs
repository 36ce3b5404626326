namespace Gantry.Engine.Effects;

/// <summary>Which scale a system's particles follow; the numbers are the stored ones.</summary>
public enum ParticleScalingMode
{
    /// <summary>The object's world scale: the scales of its parents too.</summary>
    Hierarchy = 0,

    /// <summary>The object's own local scale only.</summary>
    Local = 1,

    /// <summary>No scale on the particles; the local scale only spreads where they are born.</summary>
    Shape = 2,
}
