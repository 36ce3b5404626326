using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>
/// Colour channels and the fill of an image, each following a curve over the item's normalized
/// time. A curve left empty leaves its value as it is.
/// </summary>
[StoredType("UITweenEffectImageSettingConfig")]
public sealed class UITweenEffectImageSettingConfig : UITweenEffectConfig
{
    [Stored]
    public ImageProp propType;

    [Stored]
    public Vector4Mask colorMask = Vector4Mask.All;

    [Stored]
    public AnimationCurve? colorRCurve;

    [Stored]
    public AnimationCurve? colorGCurve;

    [Stored]
    public AnimationCurve? colorBCurve;

    [Stored]
    public AnimationCurve? colorACurve;

    [Stored]
    public FillMethod fillMethod = FillMethod.Radial360;

    [Stored]
    public AnimationCurve? fillAmountCurve;

    [Stored]
    public int fillOrigin;

    [Stored]
    public bool fillClockwise = true;

    public bool isFillEnabled => propType.HasFlag(ImageProp.FillImage);

    public bool isColorEnabled => propType.HasFlag(ImageProp.Color);

    /// <summary>Writes the fill and the masked colour channels at normalized time <paramref name="n"/>.</summary>
    public void Apply(Image image, float n)
    {
        if (isFillEnabled && fillAmountCurve is not null) ApplyFill(image, fillAmountCurve.Evaluate(n));
        if (isColorEnabled) ApplyColor(image, n);
    }

    private void ApplyFill(Image image, float amount)
    {
        image.Type = amount < 1f ? ImageType.Filled : ImageType.Simple;
        image.FillAmount = amount;
        image.FillMethod = fillMethod;
        image.FillOrigin = fillOrigin;
        image.FillClockwise = fillClockwise;
        image.SetVerticesDirty();
    }

    private void ApplyColor(Image image, float n)
    {
        var c = image.Color;
        image.Color = new Color(
            Channel(Vector4Mask.X, colorRCurve, n, c.R), Channel(Vector4Mask.Y, colorGCurve, n, c.G),
            Channel(Vector4Mask.Z, colorBCurve, n, c.B), Channel(Vector4Mask.W, colorACurve, n, c.A));
    }

    private float Channel(Vector4Mask bit, AnimationCurve? curve, float n, float current) =>
        colorMask.HasFlag(bit) && curve is not null ? curve.Evaluate(n) : current;
}
