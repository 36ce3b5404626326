namespace Gantry.Engine.Video;

/// <summary>One audio track of the media: its position among the audio streams and its name (title or MP4 handler name, else language, else "Track N").</summary>
public sealed record AudioTrack(int Index, string Name);
