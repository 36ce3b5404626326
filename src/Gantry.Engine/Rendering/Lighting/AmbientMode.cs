namespace Gantry.Engine.Rendering.Lighting;

public enum AmbientMode
{
    /// <summary>One colour from every direction, <see cref="SceneLighting.AmbientColor"/>.</summary>
    Flat = 0,

    /// <summary>Sky, equator and ground colours blended by the way a surface faces.</summary>
    Trilight = 1,
}
