using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>One entry of a custom-blends asset: the blend from the camera named <see cref="From"/> to the one named <see cref="To"/>.</summary>
[StoredType("CustomBlend")]
public sealed class CustomBlend
{
    [Stored("from")]
    public string From { get; set; } = "";

    [Stored("to")]
    public string To { get; set; } = "";

    [Stored("style")]
    public BlendStyle Style { get; set; } = BlendStyle.EaseInOut;

    [Stored("time")]
    public float Time { get; set; } = 2f;

    [Stored("curve")]
    public AnimationCurve? Curve { get; set; }

    public BlendDefinition Blend
    {
        get => new(Style, Time, Curve);
        set => (Style, Time, Curve) = (value.Style, value.Time, value.CustomCurve);
    }
}
