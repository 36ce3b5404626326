namespace Gantry.Engine.Video;

/// <summary>A stream of 16-bit interleaved samples to a sound device, fed from the main thread.</summary>
public interface IAudioStream : IDisposable
{
    /// <summary>Queues samples, already scaled by the player's volume.</summary>
    void Write(ReadOnlySpan<short> interleaved);

    /// <summary>How fast the device plays the samples: the playback rate.</summary>
    float Pitch { set; }
}
