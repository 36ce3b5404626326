/*
 * Offers EVENT and VOD as shared instances; the private constructor keeps callers from making
 * others, and ParseFromString gives null for a text naming neither.
 */
namespace Gantry.Formats.Hls.Attributes;

/// <summary>The value of a media playlist's "#EXT-X-PLAYLIST-TYPE" tag.</summary>
public sealed class PlaylistType : EnumeratedText, ICustomAttribute<PlaylistType>
{
    private PlaylistType(string value)
        : base(value)
    {
    }

    public static PlaylistType Event { get; } = new("EVENT");

    public static PlaylistType Vod { get; } = new("VOD");

    public static PlaylistType? ParseFromString(string text) => Find(text, Event, Vod);
}
