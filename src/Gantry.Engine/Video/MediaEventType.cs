namespace Gantry.Engine.Video;

/// <summary>What a media player tells its listeners.</summary>
public enum MediaEventType
{
    /// <summary>The media's streams are known and it can play.</summary>
    ReadyToPlay,

    /// <summary>The first picture has arrived.</summary>
    FirstFrameReady,

    /// <summary>The media is being closed (another opens, or the player goes).</summary>
    Closing,

    /// <summary>The current subtitle text changed.</summary>
    SubtitleChange,

    /// <summary>The media cannot be read; <see cref="MediaPlayer.LastError"/> holds the decoder's message.</summary>
    Error,
}
