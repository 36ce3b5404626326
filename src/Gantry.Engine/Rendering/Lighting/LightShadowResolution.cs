namespace Gantry.Engine.Rendering.Lighting;

/// <summary>A light's shadow map size; <see cref="FromQualitySettings"/> takes the pipeline asset's.</summary>
public enum LightShadowResolution
{
    FromQualitySettings = -1,
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}
