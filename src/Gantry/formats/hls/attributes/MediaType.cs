/*
 * Closes the set of rendition types behind a private constructor, so a new type needs both a
 * static property here and a place in the Find call of ParseFromString.
 */
namespace Gantry.Formats.Hls.Attributes;

/// <summary>The TYPE of an alternative rendition.</summary>
public sealed class MediaType : EnumeratedText, ICustomAttribute<MediaType>
{
    private MediaType(string value)
        : base(value)
    {
    }

    public static MediaType Audio { get; } = new("AUDIO");

    public static MediaType Video { get; } = new("VIDEO");

    public static MediaType Subtitles { get; } = new("SUBTITLES");

    public static MediaType CloseCaptions { get; } = new("CLOSED-CAPTIONS");

    public static MediaType? ParseFromString(string text) => Find(text, Audio, Video, Subtitles, CloseCaptions);
}
