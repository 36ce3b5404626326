using Gantry.Engine.Loop;

namespace Gantry.Engine.Video;

/// <summary>
/// The sound output of a headless engine: every open stream keeps the last samples written to it
/// (at least <see cref="KeptSeconds"/>), for tests to read; a closed stream is dropped. What is
/// written counts as played at once, on the clock of the engine the output was made in.
/// </summary>
public sealed class RecordingAudioOutput(IRealClock? clock = null) : IAudioOutput
{
    public const int KeptSeconds = 10;

    private readonly List<RecordingAudioStream> streams = [];

    public IReadOnlyList<RecordingAudioStream> Streams => streams;

    public AudioMeter Meter { get; } = new(clock ?? FrameLoop.Current?.Time.Clock ?? new StopwatchClock());

    /// <summary>Kept for tests to read; the recorded samples are those written.</summary>
    public float Volume { get; set; } = 1f;

    public IAudioStream Open(int sampleRate, int channels)
    {
        var stream = new RecordingAudioStream(sampleRate * channels * KeptSeconds, Meter.Open(sampleRate, channels), closed => streams.Remove(closed));
        streams.Add(stream);
        return stream;
    }
}
