using System.Numerics;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// A shake as a data asset: octaves of smooth noise on position (world units along the camera's
/// axes) and on rotation (degrees about them). A non-finite number or a negative frequency is
/// refused when the asset is read.
/// </summary>
[StoredType("NoiseProfile")]
public sealed class NoiseProfile : DataAsset, IStoredCheck
{
    [Stored("position")]
    public List<NoiseOctave> Position { get; set; } = [];

    [Stored("orientation")]
    public List<NoiseOctave> Orientation { get; set; } = [];

    /// <summary>The position offset at <paramref name="time"/> seconds.</summary>
    public Vector3 PositionAt(float time) => Sample(Position, time, 0);

    /// <summary>The rotation in degrees about x, y, z at <paramref name="time"/> seconds.</summary>
    public Vector3 OrientationAt(float time) => Sample(Orientation, time, 97);

    void IStoredCheck.Check()
    {
        foreach (var (channel, octaves) in new[] { ("position", Position), ("orientation", Orientation) })
        {
            for (var i = 0; i < octaves.Count; i++)
            {
                var octave = octaves[i];
                var numbers = new[] { octave.Frequency.X, octave.Frequency.Y, octave.Frequency.Z, octave.Amplitude.X, octave.Amplitude.Y, octave.Amplitude.Z };
                if (numbers.Any(n => !float.IsFinite(n))) throw new FormatException($"{channel} octave {i} has a number that is not finite");
                if (numbers.Take(3).Any(n => n < 0)) throw new FormatException($"{channel} octave {i} has a negative frequency");
            }
        }
    }

    private static Vector3 Sample(List<NoiseOctave> octaves, float time, int seed)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < octaves.Count; i++)
        {
            var octave = octaves[i];
            var axisSeed = seed + i * 31;
            sum += new Vector3(
                octave.Amplitude.X * SmoothNoise.At(time * octave.Frequency.X, axisSeed),
                octave.Amplitude.Y * SmoothNoise.At(time * octave.Frequency.Y, axisSeed + 11),
                octave.Amplitude.Z * SmoothNoise.At(time * octave.Frequency.Z, axisSeed + 23));
        }
        return sum;
    }
}
