/*
 * Blending and loading both assign through the virtual Value, so a kind's overriding setter can
 * clamp or refuse the result.
 */
namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>A typed value of a volume component with its override flag; the kinds say how two values blend.</summary>
public abstract class VolumeParameter<T>(T value, bool overrideState) : IVolumeParameter
{
    /// <summary>
    /// Filled straight from the constructor, past any overriding setter, so FloatParameter clamps
    /// its argument beforehand.
    /// </summary>
    private T value = value;

    public virtual T Value
    {
        get => value;
        set => this.value = value;
    }

    public bool OverrideState { get; set; } = overrideState;

    public void BlendTowards(IVolumeParameter other, float weight) => Value = Blend(Value, ((VolumeParameter<T>)other).Value, weight);

    public abstract float[] ToNumbers();

    public void FromNumbers(IReadOnlyList<float> numbers)
    {
        // The current value's own number count is the required length, so FromNumbersChecked can
        // index without checking.
        var size = ToNumbers().Length;
        if (numbers.Count != size) throw new FormatException($"a {GetType().Name} is stored as {size} number(s), not {numbers.Count}");
        Value = FromNumbersChecked(numbers);
    }

    protected abstract T Blend(T from, T to, float weight);

    protected abstract T FromNumbersChecked(IReadOnlyList<float> numbers);
}
