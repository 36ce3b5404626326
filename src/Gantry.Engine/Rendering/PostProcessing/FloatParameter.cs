namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>A float of a volume component, kept between <see cref="Min"/> and <see cref="Max"/> (unbounded by default); a NaN keeps the value before.</summary>
public sealed class FloatParameter(float value, float min = float.NegativeInfinity, float max = float.PositiveInfinity, bool overrideState = false)
    : VolumeParameter<float>(Math.Clamp(value, min, max), overrideState)
{
    public float Min { get; } = min;

    public float Max { get; } = max;

    public override float Value
    {
        get => base.Value;
        set => base.Value = float.IsNaN(value) ? base.Value : Math.Clamp(value, Min, Max);
    }

    public override float[] ToNumbers() => [Value];

    protected override float Blend(float from, float to, float weight) => from + (to - from) * weight;

    protected override float FromNumbersChecked(IReadOnlyList<float> numbers) => numbers[0];
}
