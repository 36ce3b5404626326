using System.Globalization;
using System.Runtime.InteropServices;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.Video;

/// <summary>
/// One opened media: probing, then a picture decoder and an audio decoder piping raw RGBA frames
/// and 16-bit PCM, and the media clock. The clock moves only while playing and never past a
/// picture or sound that has not been decoded yet, so a slow decoder slows playback instead of
/// skipping, and picture and sound stay together.
/// Everything here but the decoders' workers runs on the main thread.
/// </summary>
internal sealed class PlaybackSession : IDisposable
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    private const int FramesAhead = 6;
    private const int AudioChunkSamples = SampleRate / 10 * Channels;
    private const int AudioChunksAhead = 20;

    private readonly MediaPlayer player;
    private readonly MediaLocation location;
    private readonly SynchronizationContext main;
    private readonly Queue<(byte[] Data, long Index)> frames = new();
    private readonly Queue<(byte[] Data, int Length)> sound = new();
    private short[] scaled = [];
    private DecoderPipe? pictures;
    private DecoderPipe? audio;
    private IAudioStream? speaker;
    private long framesReceived;
    private long framesShown;
    private bool picturesEnded;
    private bool soundEnded;
    private long soundFramesDecoded;
    private int soundOffset;
    private long samplesWritten;
    private bool disposed;
    private bool firstFrameRaised;

    public PlaybackSession(MediaPlayer player, MediaLocation location, SynchronizationContext main)
    {
        this.player = player;
        this.location = location;
        this.main = main;
        Task.Run(Probe);
    }

    public MediaInfo? Info { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The picture shown now; made when probing ends.</summary>
    public Texture? Frame { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsFinished { get; private set; }

    public double Time { get; private set; }

    public AudioTrack? ActiveAudioTrack { get; private set; }

    /// <summary>How far the clock may go: the end of the pictures and sound decoded so far.</summary>
    public double DecodedUntil
    {
        get
        {
            var until = picturesEnded || Info is null ? double.PositiveInfinity : framesReceived / Info.FrameRate;
            return audio is not null && !soundEnded ? Math.Min(until, (double)soundFramesDecoded / SampleRate) : until;
        }
    }

    public void Play()
    {
        if (Info is null || Error is not null) return;
        if (IsFinished) Restart();
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        if (Info is not null && Error is null && (Time > 0 || IsFinished)) Restart();
    }

    /// <summary>Switches the sound to another track from the current time.</summary>
    public void SelectAudioTrack(AudioTrack? track)
    {
        if (Info is null || track == ActiveAudioTrack || (track is not null && !Info.AudioTracks.Contains(track))) return;
        ActiveAudioTrack = track;
        StartAudio(Time);
    }

    /// <summary>Moves the clock by a frame's real time at the playback rate and shows what is due.</summary>
    public void Advance(double seconds, MediaControl control)
    {
        if (Info is null) return;
        if (IsPlaying)
        {
            Time = Math.Max(Time, Math.Min(Time + seconds * control.PlaybackRate, DecodedUntil));
        }
        ShowDueFrame();
        // The first frame's listeners may have closed the media: a closed session writes no sound.
        if (disposed || !IsPlaying) return;
        FeedSound(control);
        // Media without a single frame ends even when looping: starting it over would start decoders forever.
        if (picturesEnded && frames.Count == 0 && Time >= framesReceived / Info.FrameRate) ReachEnd(control.Looping && framesReceived > 0);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopDecoders();
        speaker?.Dispose();
        if (Frame is not null) EngineObject.Destroy(Frame);
    }

    private void Probe()
    {
        try
        {
            var info = MediaProbe.Probe(location);
            main.Post(_ => { if (!disposed) Begin(info); }, null);
        }
        catch (Exception e)
        {
            // Whatever goes wrong on the worker ends the media as unreadable rather than leaving it loading.
            main.Post(_ => { if (!disposed) Fail(e.Message); }, null);
        }
    }

    private void Begin(MediaInfo info)
    {
        Info = info;
        Frame = new Texture(info.Width, info.Height, "Video " + Path.GetFileName(location.Source));
        ActiveAudioTrack = info.AudioTracks.FirstOrDefault();
        speaker = AudioOutputs.Current.Open(SampleRate, Channels);
        Restart();
        player.Raise(MediaEventType.ReadyToPlay);
    }

    private void Fail(string message)
    {
        if (Error is not null) return;
        Error = message;
        IsPlaying = false;
        StopDecoders();
        player.Raise(MediaEventType.Error);
    }

    private void Restart()
    {
        IsFinished = false;
        Time = 0;
        framesReceived = framesShown = 0;
        picturesEnded = false;
        pictures?.Dispose();
        frames.Clear();
        var frameBytes = Info!.Width * Info.Height * 4;
        // Frames come at exactly the rate the clock counts them by: the decoder's own choice for a
        // variable rate video may differ, which would play it too slow or too fast and off its sound.
        var rate = Info.FrameRate.ToString("R", CultureInfo.InvariantCulture);
        pictures = new DecoderPipe(
            ["-v", "error", "-nostdin", .. location.InputArguments(), "-map", "0:v:0", "-an", "-sn", "-r", rate, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"],
            frameBytes, FramesAhead, main, OnFrame, OnPicturesEnd);
        StartAudio(0);
    }

    private void StartAudio(double from)
    {
        audio?.Dispose();
        audio = null;
        sound.Clear();
        soundOffset = 0;
        soundEnded = false;
        samplesWritten = (long)Math.Round(from * SampleRate);
        soundFramesDecoded = samplesWritten;
        if (ActiveAudioTrack is not { } track) return;
        audio = new DecoderPipe(
            ["-v", "error", "-nostdin", .. location.InputArguments(from), "-map", $"0:a:{track.Index}", "-vn", "-sn",
             "-f", "s16le", "-acodec", "pcm_s16le", "-ar", $"{SampleRate}", "-ac", $"{Channels}", "pipe:1"],
            AudioChunkSamples * sizeof(short), AudioChunksAhead, main, OnSound, OnSoundEnd);
    }

    private void OnFrame(byte[] data, int length)
    {
        if (length < data.Length)
        {
            pictures?.Return(data);
            return;
        }
        frames.Enqueue((data, framesReceived++));
    }

    private void OnPicturesEnd(string? error)
    {
        picturesEnded = true;
        if (error is null) return;
        if (framesReceived == 0) Fail(error);
        else EngineLog.Warning($"Video {location.Source}: the decoder stopped early: {error}");
    }

    private void OnSound(byte[] data, int length)
    {
        sound.Enqueue((data, length));
        soundFramesDecoded += length / sizeof(short) / Channels;
    }

    private void OnSoundEnd(string? error)
    {
        soundEnded = true;
        if (error is not null) EngineLog.Warning($"Video {location.Source}: the audio decoder stopped: {error}");
    }

    private void ShowDueFrame()
    {
        byte[]? shown = null;
        while (frames.TryPeek(out var next) && next.Index / Info!.FrameRate <= Time)
        {
            frames.Dequeue();
            if (shown is not null) pictures?.Return(shown);
            shown = next.Data;
            framesShown = next.Index + 1;
        }
        if (shown is null) return;
        Buffer.BlockCopy(shown, 0, Frame!.Pixels, 0, shown.Length);
        Frame.MarkChanged();
        pictures?.Return(shown);
        if (firstFrameRaised) return;
        firstFrameRaised = true;
        player.Raise(MediaEventType.FirstFrameReady);
    }

    private void FeedSound(MediaControl control)
    {
        if (speaker is null) return;
        speaker.Pitch = control.PlaybackRate;
        var gain = control.Mute ? 0 : Math.Clamp(control.Volume, 0, 1);
        var wanted = ((long)(Time * SampleRate) - samplesWritten) * Channels;
        while (wanted > 0 && sound.TryPeek(out var chunk))
        {
            var chunkSamples = MemoryMarshal.Cast<byte, short>(chunk.Data.AsSpan(0, chunk.Length & ~1));
            var count = (int)Math.Min(wanted, chunkSamples.Length - soundOffset);
            Write(chunkSamples.Slice(soundOffset, count), gain);
            wanted -= count;
            samplesWritten += count / Channels;
            soundOffset += count;
            if (soundOffset < chunkSamples.Length) break;
            sound.Dequeue();
            soundOffset = 0;
            audio?.Return(chunk.Data);
        }
    }

    private void Write(ReadOnlySpan<short> samples, float gain)
    {
        if (scaled.Length < samples.Length) scaled = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) scaled[i] = (short)(samples[i] * gain);
        speaker!.Write(scaled.AsSpan(0, samples.Length));
    }

    private void ReachEnd(bool loop)
    {
        if (loop)
        {
            Restart();
            return;
        }
        IsPlaying = false;
        IsFinished = true;
    }

    private void StopDecoders()
    {
        pictures?.Dispose();
        audio?.Dispose();
        pictures = audio = null;
    }
}
