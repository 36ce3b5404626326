using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Video;

/// <summary>
/// Plays a video file or URL: the picture into <see cref="Texture"/>, the sound to the engine's
/// audio output, side-loaded subtitles as <see cref="SubtitleText"/>. Decoding runs in ffmpeg
/// child processes off the main thread; the media clock moves in the player's update by real
/// time at the playback rate.
/// </summary>
[StoredType("MediaPlayer")]
public sealed class MediaPlayer : Behaviour
{
    private SubtitleTrack? subtitles;

    public MediaEvents Events { get; } = new();

    /// <summary>The controls of the media; none before the first media is opened.</summary>
    public MediaControl? Control { get; private set; }

    internal PlaybackSession? Session { get; private set; }

    /// <summary>The path or URL of the open media.</summary>
    public string? MediaPath { get; private set; }

    /// <summary>Whether the player is to loop; the same flag as <see cref="MediaControl.Looping"/>.</summary>
    [Stored("loop")]
    public bool Loop
    {
        get => Control?.Looping ?? loop;
        set
        {
            loop = value;
            if (Control is not null) Control.Looping = value;
        }
    }

    public float PlaybackRate
    {
        get => Control?.PlaybackRate ?? 1;
        set => EnsureControl().PlaybackRate = value;
    }

    public MediaHints FallbackHints { get; set; }

    /// <summary>Whether the side-loaded subtitles show; without it <see cref="SubtitleText"/> stays empty.</summary>
    public bool SideloadSubtitles { get; set; }

    /// <summary>The picture shown now; null before the media's size is known.</summary>
    public Texture? Texture => Session?.Frame;

    public int VideoWidth => Session?.Info?.Width ?? 0;

    public int VideoHeight => Session?.Info?.Height ?? 0;

    public IReadOnlyList<AudioTrack> AudioTracks => Session?.Info?.AudioTracks ?? [];

    public AudioTrack? ActiveAudioTrack
    {
        get => Session?.ActiveAudioTrack;
        set => Session?.SelectAudioTrack(value);
    }

    /// <summary>The subtitle text at the current media time; empty without one.</summary>
    public string SubtitleText { get; private set; } = "";

    /// <summary>The decoder's message when the media cannot be read.</summary>
    public string? LastError => Session?.Error;

    private bool loop;

    // The session whose closing the listeners heard, so a listener that closes or opens media meanwhile does not hear it twice.
    private PlaybackSession? closing;

    /// <summary>
    /// Opens an absolute file path or an http(s) URL; probing and decoding go on in the
    /// background (<see cref="MediaEventType.ReadyToPlay"/> or <see cref="MediaEventType.Error"/>).
    /// False, with nothing opened, for another kind of path or a file that does not exist.
    /// </summary>
    public bool OpenMedia(string pathOrUrl, bool autoPlay)
    {
        CloseMedia();
        if (MediaLocation.From(pathOrUrl) is not { Exists: true } location) return false;
        EnsureControl();
        MediaPath = pathOrUrl;
        Session = new PlaybackSession(this, location, FrameLoop.RequireCurrent().MainThread);
        if (autoPlay) Events.AddListener(PlayWhenReady);
        return true;
    }

    public void Play() => Session?.Play();

    public void Pause() => Session?.Pause();

    public void Stop() => Session?.Stop();

    /// <summary>Closes the media (listeners hear <see cref="MediaEventType.Closing"/>) and drops its subtitles.</summary>
    public void CloseMedia()
    {
        Events.RemoveListener(PlayWhenReady);
        if (Session is not { } session) return;
        if (closing != session)
        {
            closing = session;
            Raise(MediaEventType.Closing);
            // A listener closed it already, and may have opened other media: that one stays open.
            if (Session != session) return;
        }
        session.Dispose();
        Session = null;
        MediaPath = null;
        SetSubtitles(null);
    }

    /// <summary>Loads ".srt" subtitles from an absolute file path; false when the file cannot be read.</summary>
    public bool EnableSubtitles(string path)
    {
        if (MediaLocation.From(path) is not { IsUrl: false, Exists: true } location) return false;
        try
        {
            SetSubtitles(new SubtitleTrack(SrtReader.Read(File.ReadAllText(location.Source))));
            return true;
        }
        catch (IOException e)
        {
            EngineLog.Warning($"Subtitles {path} do not read: {e.Message}", this);
            return false;
        }
    }

    internal void Raise(MediaEventType type) => Events.Raise(this, type);

    protected override void Update()
    {
        if (Session is null) return;
        Session.Advance(Time.UnscaledDeltaTime, Control!);
        UpdateSubtitle(SideloadSubtitles ? subtitles?.TextAt(Session.Time) ?? "" : "");
    }

    protected override void OnDestroy() => CloseMedia();

    private MediaControl EnsureControl() => Control ??= new MediaControl(this) { Looping = loop };

    private void SetSubtitles(SubtitleTrack? track)
    {
        subtitles = track;
        UpdateSubtitle("");
    }

    private void UpdateSubtitle(string text)
    {
        if (text == SubtitleText) return;
        SubtitleText = text;
        Raise(MediaEventType.SubtitleChange);
    }

    private void PlayWhenReady(MediaPlayer player, MediaEventType type)
    {
        if (type != MediaEventType.ReadyToPlay) return;
        Events.RemoveListener(PlayWhenReady);
        Play();
    }
}
