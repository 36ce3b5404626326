namespace Gantry.Engine.Video;

/// <summary>What probing found: the picture size, frames a second, duration and audio tracks.</summary>
public sealed record MediaInfo(int Width, int Height, double FrameRate, double Duration, IReadOnlyList<AudioTrack> AudioTracks);
