namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>A value of a volume component; only overridden values take part when volumes are blended.</summary>
public interface IVolumeParameter
{
    bool OverrideState { get; set; }

    /// <summary>Moves this value towards <paramref name="other"/>'s (a parameter of the same kind) by <paramref name="weight"/> (0..1).</summary>
    void BlendTowards(IVolumeParameter other, float weight);

    /// <summary>The value as stored numbers (a flag is 1 or 0), for profiles kept as data.</summary>
    float[] ToNumbers();

    /// <summary>Takes a value from stored numbers; a list of the wrong length is refused.</summary>
    void FromNumbers(IReadOnlyList<float> numbers);
}
