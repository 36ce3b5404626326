using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Serialization;

namespace Gantry.Render.RendererEffects;

/// <summary>
/// A three-colour ambient probe: sky, equator and ground colours and the 27 spherical-harmonics
/// coefficients stored for them, with the colours they were computed from.
/// </summary>
[StoredType("CustomLightProbeConfig")]
public sealed class CustomLightProbeConfig : DataAsset, IStoredCheck
{
    private const float SameColor = 1e-10f;
    private List<SphericalHarmonicsL2>? _shCoefficients;

    [Stored("skyColor")]
    public Color skyColor { get; set; } = Color.White;

    [Stored("equatorColor")]
    public Color equatorColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    [Stored("groundColor")]
    public Color groundColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    [Stored("_savedskyColor")]
    public Color _savedskyColor { get; set; } = new(0, 0, 0, 0);

    [Stored("_savedEquatorColor")]
    public Color _savedEquatorColor { get; set; } = new(0, 0, 0, 0);

    [Stored("_savedGroundColor")]
    public Color _savedGroundColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>The probe: 9 red, then 9 green, then 9 blue coefficients.</summary>
    [Stored("_sh")]
    public float[] _sh { get; set; } = new float[SphericalHarmonicsL2.CoefficientCount];

    /// <summary>One probe, the stored one.</summary>
    public IReadOnlyList<SphericalHarmonicsL2> shCoefficients => _shCoefficients ??= [SphericalHarmonicsL2.FromCoefficients(_sh)];

    /// <summary>Projects the three colours into the probe, unless all three equal the colours it was computed from.</summary>
    public void UpdateSH()
    {
        if (Same(skyColor, _savedskyColor) && Same(equatorColor, _savedEquatorColor) && Same(groundColor, _savedGroundColor)) return;
        var probe = SphericalHarmonicsL2.FromGradient(skyColor, equatorColor, groundColor);
        _sh = [.. probe.Coefficients];
        _shCoefficients = [probe];
        (_savedskyColor, _savedEquatorColor, _savedGroundColor) = (skyColor, equatorColor, groundColor);
    }

    void IStoredCheck.Check()
    {
        if (_sh.Length != SphericalHarmonicsL2.CoefficientCount) throw new FormatException($"'_sh' holds {_sh.Length} coefficients, not {SphericalHarmonicsL2.CoefficientCount}");
        if (!_sh.All(float.IsFinite)) throw new FormatException("'_sh' holds a coefficient that is not a finite number");
    }

    private static bool Same(Color a, Color b)
    {
        var (r, g, bl, al) = (a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        return r * r + g * g + bl * bl + al * al < SameColor;
    }
}
