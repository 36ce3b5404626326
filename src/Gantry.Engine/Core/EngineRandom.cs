namespace Gantry.Engine.Core;

/// <summary>
/// The random numbers of one engine (its frame loop holds one), so effects and behaviours draw
/// from one source that a test can seed to get the same run twice.
/// </summary>
public sealed class EngineRandom
{
    private Random random;

    public EngineRandom(int? seed = null) => random = seed is { } fixedSeed ? new Random(fixedSeed) : new Random();

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void InitState(int seed) => random = new Random(seed);

    /// <summary>A number in [0, 1).</summary>
    public float Value => random.NextSingle();

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both bounds included (in either order).</summary>
    public float Range(float min, float max)
    {
        // NextDouble stays below 1; scaling by the next double above it lets max itself come out.
        var t = (float)Math.Min(1, random.NextDouble() * (1 + 1e-7));
        return min + (max - min) * t;
    }

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max > min ? random.Next(min, max) : min;
}
