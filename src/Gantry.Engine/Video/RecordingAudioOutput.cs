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
