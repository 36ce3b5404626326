namespace Gantry.Engine.Video;

/// <summary>
/// The playback controls and state of a player's media: looping, rate, volume and mute (kept
/// across the media it opens) and what the open media can do now.
/// </summary>
public sealed class MediaControl
{
    private readonly MediaPlayer player;
    private float playbackRate = 1;

    internal MediaControl(MediaPlayer player) => this.player = player;

    public bool Looping { get; set; }

    /// <summary>How fast the media plays: 1 is normal speed; a negative rate counts as 0.</summary>
    public float PlaybackRate
    {
        get => playbackRate;
        set => playbackRate = float.IsFinite(value) ? Math.Max(0, value) : 1;
    }

    /// <summary>0 to 1.</summary>
    public float Volume { get; set; } = 1;

    public bool Mute { get; set; }

    /// <summary>Whether the media's streams are known.</summary>
    public bool HasMetadata => player.Session?.Info is not null;

    public bool CanPlay => HasMetadata && player.Session!.Error is null;

    public bool IsPlaying => player.Session?.IsPlaying ?? false;

    /// <summary>Whether the media played to its end (never while looping).</summary>
    public bool IsFinished => player.Session?.IsFinished ?? false;

    /// <summary>The media time in seconds.</summary>
    public double CurrentTime => player.Session?.Time ?? 0;
}
