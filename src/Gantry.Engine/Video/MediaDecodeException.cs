namespace Gantry.Engine.Video;

/// <summary>The decoder could not read the media; the message is the decoder's own.</summary>
public sealed class MediaDecodeException(string message) : Exception(message);
