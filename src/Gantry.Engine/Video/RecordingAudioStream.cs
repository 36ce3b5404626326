namespace Gantry.Engine.Video;

/// <summary>The samples written to one stream, the oldest dropped past its limit, each write metered as played.</summary>
public sealed class RecordingAudioStream(int limit, AudioMeter.Tap tap, Action<RecordingAudioStream> onClose) : IAudioStream
{
    private readonly List<short> samples = [];

    public IReadOnlyList<short> Samples => samples;

    public float Pitch
    {
        get => tap.Rate;
        set => tap.Rate = value;
    }

    public bool IsClosed { get; private set; }

    /// <summary>Forgets what was written so far, so a test can look at what comes next.</summary>
    public void Clear() => samples.Clear();

    public void Write(ReadOnlySpan<short> interleaved)
    {
        foreach (var sample in interleaved) samples.Add(sample);
        // Dropping only once twice the limit is reached keeps the cost per sample constant.
        if (samples.Count > 2 * limit) samples.RemoveRange(0, samples.Count - limit);
        tap.Played(interleaved);
    }

    public void Dispose()
    {
        if (IsClosed) return;
        IsClosed = true;
        tap.Dispose();
        onClose(this);
    }
}
