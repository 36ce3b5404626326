namespace Gantry.Engine.Effects;

/// <summary>How particle quads are turned; the numbers are the stored ones.</summary>
public enum ParticleRenderMode
{
    /// <summary>Facing the camera.</summary>
    Billboard = 0,

    /// <summary>Lying along the particle's motion, turned about it towards the camera.</summary>
    Stretch = 1,
}
