using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.Lighting;

/// <summary>
/// Light from every direction as order-2 real spherical harmonics: 27 coefficients, the 9 red, then
/// the 9 green, then the 9 blue. The basis, in world axes (y up), is 1/(2√π); √(3/4π)·(y, z, x);
/// ½√(15/π)·(xy, yz); ¼√(5/π)·(3z² − 1); ½√(15/π)·xz; ¼√(15/π)·(x² − y²), in that order.
/// </summary>
public readonly struct SphericalHarmonicsL2 : IEquatable<SphericalHarmonicsL2>
{
    public const int CoefficientCount = 27;

    private static readonly float Y0 = 0.5f / MathF.Sqrt(MathF.PI);
    private static readonly float Y1 = MathF.Sqrt(3f / (4f * MathF.PI));
    private static readonly float Y20 = 0.25f * MathF.Sqrt(5f / MathF.PI);
    private static readonly float Y22 = 0.25f * MathF.Sqrt(15f / MathF.PI);

    private readonly float[]? coefficients;

    private SphericalHarmonicsL2(float[] coefficients) => this.coefficients = coefficients;

    /// <summary>The 27 coefficients (zeros for the default value).</summary>
    public IReadOnlyList<float> Coefficients => coefficients ?? new float[CoefficientCount];

    /// <summary>
    /// The projection of a three-colour gradient: the equator colour on the horizon blending
    /// linearly to the sky colour straight up and to the ground colour straight down.
    /// </summary>
    public static SphericalHarmonicsL2 FromGradient(Color sky, Color equator, Color ground)
    {
        var result = new float[CoefficientCount];
        Project(sky.R, equator.R, ground.R, result, 0);
        Project(sky.G, equator.G, ground.G, result, 9);
        Project(sky.B, equator.B, ground.B, result, 18);
        return new SphericalHarmonicsL2(result);
    }

    /// <summary>A probe of 27 stored coefficients (9 red, 9 green, 9 blue).</summary>
    public static SphericalHarmonicsL2 FromCoefficients(IReadOnlyList<float> coefficients)
    {
        ArgumentNullException.ThrowIfNull(coefficients);
        if (coefficients.Count != CoefficientCount) throw new ArgumentException($"A probe has {CoefficientCount} coefficients, not {coefficients.Count}.", nameof(coefficients));
        return new SphericalHarmonicsL2([.. coefficients]);
    }

    /// <summary>The projection of one colour from every direction.</summary>
    public static SphericalHarmonicsL2 FromColor(Color color) => FromGradient(color, color, color);

    public bool Equals(SphericalHarmonicsL2 other) => Coefficients.SequenceEqual(other.Coefficients);

    public override bool Equals(object? obj) => obj is SphericalHarmonicsL2 other && Equals(other);

    public override int GetHashCode() => coefficients is null ? 0 : coefficients.Aggregate(17, (hash, c) => hash * 31 + c.GetHashCode());

    // The gradient depends on y alone, so each coefficient is 2π times the integral over y of the
    // colour and the basis function's mean around the y axis; only four functions have a mean.
    private static void Project(float sky, float equator, float ground, float[] into, int offset)
    {
        var m0 = equator + (sky + ground) / 2f;
        var m1 = (sky - ground) / 3f;
        var m2 = equator / 6f + (sky + ground) / 4f;
        var twoPi = 2f * MathF.PI;
        var zonal2 = 0.5f * m0 - 1.5f * m2;
        into[offset] = twoPi * Y0 * m0;
        into[offset + 1] = twoPi * Y1 * m1;
        into[offset + 6] = twoPi * Y20 * zonal2;
        into[offset + 8] = twoPi * Y22 * zonal2;
    }
}
