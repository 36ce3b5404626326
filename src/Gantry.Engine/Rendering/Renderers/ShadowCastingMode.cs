namespace Gantry.Engine.Rendering.Renderers;

/// <summary>Whether a renderer casts shadows; the numbers are the ones scripts pass.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
