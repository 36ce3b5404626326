namespace Gantry.Engine.Video;

/// <summary>
/// The sound output of a headless engine: every open stream keeps the last samples written to it
/// (at least <see cref="KeptSeconds"/>), for tests to read; a closed stream is dropped.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public const int KeptSeconds = 10;

    private readonly List<RecordingAudioStream> streams = [];

    public IReadOnlyList<RecordingAudioStream> Streams => streams;

    public IAudioStream Open(int sampleRate, int channels)
    {
        var stream = new RecordingAudioStream(sampleRate * channels * KeptSeconds, closed => streams.Remove(closed));
        streams.Add(stream);
        return stream;
    }
}

/// <summary>The samples written to one stream, the oldest dropped past its limit.</summary>
public sealed class RecordingAudioStream(int limit, Action<RecordingAudioStream> onClose) : IAudioStream
{
    private readonly List<short> samples = [];

    public IReadOnlyList<short> Samples => samples;

    public float Pitch { get; set; } = 1;

    public bool IsClosed { get; private set; }

    /// <summary>Forgets what was written so far, so a test can look at what comes next.</summary>
    public void Clear() => samples.Clear();

    public void Write(ReadOnlySpan<short> interleaved)
    {
        foreach (var sample in interleaved) samples.Add(sample);
        // Dropping only once twice the limit is reached keeps the cost per sample constant.
        if (samples.Count > 2 * limit) samples.RemoveRange(0, samples.Count - limit);
    }

    public void Dispose()
    {
        if (IsClosed) return;
        IsClosed = true;
        onClose(this);
    }
}
