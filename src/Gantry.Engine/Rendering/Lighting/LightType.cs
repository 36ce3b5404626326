namespace Gantry.Engine.Rendering.Lighting;

public enum LightType
{
    /// <summary>Light from one direction, the same everywhere (the sun); its object's forward is the way it shines.</summary>
    Directional = 0,

    /// <summary>Light from the object's position in every direction, reaching <see cref="Light.Range"/>.</summary>
    Point = 1,
}
