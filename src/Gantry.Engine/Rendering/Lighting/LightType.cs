namespace Gantry.Engine.Rendering.Lighting;

/// <summary>
/// The kind of a light, stored under these numbers ("Light" templates from before spot lights keep
/// loading). The lighting rigs' records count differently; <see cref="LightTypes.FromRecordNumber"/>
/// converts them.
/// </summary>
public enum LightType
{
    /// <summary>Light from one direction, the same everywhere (the sun); its object's forward is the way it shines.</summary>
    Directional = 0,

    /// <summary>Light from the object's position in every direction, reaching <see cref="Light.Range"/>.</summary>
    Point = 1,

    /// <summary>A cone of light along the object's forward, between <see cref="Light.InnerSpotAngle"/> and <see cref="Light.SpotAngle"/>.</summary>
    Spot = 2,
}
