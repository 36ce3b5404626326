using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>A colour of a volume component, blended channel by channel; non-finite channels keep the colour before.</summary>
public sealed class ColorParameter(Color value, bool overrideState = false) : VolumeParameter<Color>(value, overrideState)
{
    public override Color Value
    {
        get => base.Value;
        set => base.Value = Finite(value.R, value.G, value.B, value.A) ? value : base.Value;
    }

    public override float[] ToNumbers() => [Value.R, Value.G, Value.B, Value.A];

    protected override Color Blend(Color from, Color to, float weight) =>
        new(from.R + (to.R - from.R) * weight, from.G + (to.G - from.G) * weight, from.B + (to.B - from.B) * weight, from.A + (to.A - from.A) * weight);

    protected override Color FromNumbersChecked(IReadOnlyList<float> n) => new(n[0], n[1], n[2], n[3]);

    internal static bool Finite(params float[] numbers) => numbers.All(float.IsFinite);
}

/// <summary>A 2-vector of a volume component (a screen point, say), blended linearly; non-finite values keep the one before.</summary>
public sealed class Vector2Parameter(Vector2 value, bool overrideState = false) : VolumeParameter<Vector2>(value, overrideState)
{
    public override Vector2 Value
    {
        get => base.Value;
        set => base.Value = ColorParameter.Finite(value.X, value.Y) ? value : base.Value;
    }

    public override float[] ToNumbers() => [Value.X, Value.Y];

    protected override Vector2 Blend(Vector2 from, Vector2 to, float weight) => Vector2.Lerp(from, to, weight);

    protected override Vector2 FromNumbersChecked(IReadOnlyList<float> n) => new(n[0], n[1]);
}

/// <summary>A 3-vector of a volume component (a direction, say), blended linearly; non-finite values keep the one before.</summary>
public sealed class Vector3Parameter(Vector3 value, bool overrideState = false) : VolumeParameter<Vector3>(value, overrideState)
{
    public override Vector3 Value
    {
        get => base.Value;
        set => base.Value = ColorParameter.Finite(value.X, value.Y, value.Z) ? value : base.Value;
    }

    public override float[] ToNumbers() => [Value.X, Value.Y, Value.Z];

    protected override Vector3 Blend(Vector3 from, Vector3 to, float weight) => Vector3.Lerp(from, to, weight);

    protected override Vector3 FromNumbersChecked(IReadOnlyList<float> n) => new(n[0], n[1], n[2]);
}
