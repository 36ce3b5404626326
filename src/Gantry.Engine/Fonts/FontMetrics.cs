namespace Gantry.Engine.Fonts;

/// <summary>Vertical metrics at one size, in pixels; <see cref="Descent"/> is positive below the baseline.</summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}
