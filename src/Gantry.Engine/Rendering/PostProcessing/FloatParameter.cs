namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>A float of a volume component, kept between <see cref="Min"/> and <see cref="Max"/> (unbounded by default).</summary>
public sealed class FloatParameter(float value, float min = float.NegativeInfinity, float max = float.PositiveInfinity, bool overrideState = false) : IVolumeParameter
{
    private float value = Math.Clamp(value, min, max);

    public float Min { get; } = min;

    public float Max { get; } = max;

    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? this.value : Math.Clamp(value, Min, Max);
    }

    public bool OverrideState { get; set; } = overrideState;
}
