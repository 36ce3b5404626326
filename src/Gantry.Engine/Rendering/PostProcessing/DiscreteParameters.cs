namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>A switch of a volume component; blended, the other volume's value is taken once its weight is above 0.</summary>
public sealed class BoolParameter(bool value, bool overrideState = false) : VolumeParameter<bool>(value, overrideState)
{
    public override float[] ToNumbers() => [Value ? 1 : 0];

    protected override bool Blend(bool from, bool to, float weight) => weight > 0 ? to : from;

    protected override bool FromNumbersChecked(IReadOnlyList<float> numbers) => numbers[0] != 0;
}

/// <summary>A whole number or a mode of a volume component, kept between <see cref="Min"/> and <see cref="Max"/>; blended like a switch.</summary>
public sealed class IntParameter(int value, int min = int.MinValue, int max = int.MaxValue, bool overrideState = false)
    : VolumeParameter<int>(Math.Clamp(value, min, max), overrideState)
{
    public int Min { get; } = min;

    public int Max { get; } = max;

    public override int Value
    {
        get => base.Value;
        set => base.Value = Math.Clamp(value, Min, Max);
    }

    public override float[] ToNumbers() => [Value];

    protected override int Blend(int from, int to, float weight) => weight > 0 ? to : from;

    protected override int FromNumbersChecked(IReadOnlyList<float> numbers) =>
        float.IsFinite(numbers[0]) ? (int)Math.Clamp(MathF.Round(numbers[0]), int.MinValue, int.MaxValue) : throw new FormatException("a whole number is not finite");
}
