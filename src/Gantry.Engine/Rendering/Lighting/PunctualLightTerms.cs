using System.Numerics;

namespace Gantry.Engine.Rendering.Lighting;

/// <summary>
/// The distance and cone attenuation of a light as the lit shaders read it: attenuation
/// (x, y, z, w) with the distance fade in x, y (fading from 0.8 of the range) and the cone in z, w,
/// and the spot direction (against the light's forward). A directional light has (0, 1, 0, 1) and
/// (0, 0, 1, 0): no fade, no cone.
/// </summary>
public static class PunctualLightTerms
{
    public static readonly Vector4 NoAttenuation = new(0, 1, 0, 1);
    public static readonly Vector4 NoSpotDirection = new(0, 0, 1, 0);

    /// <param name="forward">The light's forward axis in world space (normalised, or zero).</param>
    /// <param name="outerAngle">The cone's full outer angle in degrees.</param>
    /// <param name="innerAngle">The cone's full inner angle in degrees.</param>
    public static (Vector4 Attenuation, Vector4 SpotDirection) Of(LightType type, float range, Vector3 forward, float outerAngle, float innerAngle)
    {
        var attenuation = NoAttenuation;
        var spotDirection = NoSpotDirection;
        if (type == LightType.Directional) return (attenuation, spotDirection);
        var r2 = range * range;
        attenuation.X = 1f / MathF.Max(r2, 0.0001f);
        attenuation.Y = -r2 / (0.64f * r2 - r2);
        if (type != LightType.Spot) return (attenuation, spotDirection);
        spotDirection = new Vector4(-forward, 0);
        var cosOuter = MathF.Cos(outerAngle * MathF.PI / 360f);
        var cosInner = MathF.Cos(innerAngle * MathF.PI / 360f);
        attenuation.Z = 1f / MathF.Max(cosInner - cosOuter, 0.001f);
        attenuation.W = -cosOuter * attenuation.Z;
        return (attenuation, spotDirection);
    }
}
