using System.Numerics;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>One layer of a noise channel: per axis a frequency in cycles a second and an amplitude.</summary>
[StoredType("NoiseOctave")]
public sealed class NoiseOctave
{
    [Stored("frequency")]
    public Vector3 Frequency { get; set; } = Vector3.One;

    [Stored("amplitude")]
    public Vector3 Amplitude { get; set; }
}
