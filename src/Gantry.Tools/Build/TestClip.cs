using System.Text.RegularExpressions;
using Gantry.Resource;
using Newtonsoft.Json;

namespace Gantry.Tools.Build;

/// <summary>
/// A test clip the build makes with ffmpeg, so that games need not keep video files among their
/// sources: <see cref="raw"/> is the raw file it becomes ("video/….mp4"); the picture is
/// <see cref="width"/> x <see cref="height"/>, split into four quarters of <see cref="colours"/>
/// (top left, top right, bottom left, bottom right; ffmpeg colour names or "0xRRGGBB"), with a
/// 440 Hz tone, for <see cref="seconds"/> at 10 frames a second. With <see cref="sweep"/>, a white
/// bar slides along the picture's middle, crossing it every two seconds, and the tone swells and
/// fades with it, so that motion shows and its level moves.
/// </summary>
[JsonObject(ItemRequired = Required.DisallowNull)]
public sealed partial class TestClip
{
    public string raw { get; set; } = "";

    public List<string> colours { get; set; } = [];

    public int width { get; set; } = 320;

    public int height { get; set; } = 180;

    public double seconds { get; set; } = 1;

    public bool sweep { get; set; }

    /// <summary>What is wrong with the clip's settings, in the words of the settings file.</summary>
    public IEnumerable<string> Problems()
    {
        if (!raw.EndsWith(".mp4", StringComparison.Ordinal) || raw != raw.ToLowerInvariant() || !ResPath.IsSafeRelative(raw))
            yield return $"clip \"{raw}\" needs a lower-case relative raw path ending in \".mp4\"";
        if (colours.Count != 4 || !colours.All(colour => ColourPattern().IsMatch(colour)))
            yield return $"clip \"{raw}\" needs four colours, each a colour name or 0xRRGGBB";
        if (width is < 16 or > 1920 || height is < 16 or > 1920 || width % 2 != 0 || height % 2 != 0)
            yield return $"clip \"{raw}\" needs an even width and height from 16 to 1920";
        if (seconds is <= 0 or > 60) yield return $"clip \"{raw}\" needs a length above 0 and up to 60 seconds";
    }

    [GeneratedRegex("^([a-z]+|0x[0-9a-fA-F]{6})$")]
    private static partial Regex ColourPattern();
}
