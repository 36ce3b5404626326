using System.Globalization;
using System.Text.RegularExpressions;

namespace Gantry.Engine.Video;

/// <summary>
/// Reads SubRip (".srt") subtitles: blocks of a counter line, a "00:00:01,000 --> 00:00:02,500"
/// timing line and text lines, separated by blank lines. A block whose timing does not read is
/// skipped, so one bad block loses only itself.
/// </summary>
public static partial class SrtReader
{
    public static IReadOnlyList<SubtitleCue> Read(string text)
    {
        var cues = new List<SubtitleCue>();
        var lines = text.TrimStart('\uFEFF').ReplaceLineEndings("\n").Split('\n');
        for (var at = 0; at < lines.Length; at++)
        {
            if (Timing(lines[at]) is not var (start, end)) continue;
            var textLines = new List<string>();
            while (at + 1 < lines.Length && lines[at + 1].Trim().Length > 0 && Timing(lines[at + 1]) is null) textLines.Add(lines[++at].Trim());
            if (end > start) cues.Add(new SubtitleCue(start, end, string.Join("\n", textLines)));
        }
        return cues;
    }

    private static (double Start, double End)? Timing(string line)
    {
        var match = TimingPattern().Match(line);
        if (!match.Success) return null;
        return (Seconds(match, 1), Seconds(match, 5));
    }

    private static double Seconds(Match match, int first) =>
        Part(match, first) * 3600 + Part(match, first + 1) * 60 + Part(match, first + 2) + Part(match, first + 3) / 1000.0;

    private static int Part(Match match, int group) => int.Parse(match.Groups[group].ValueSpan, CultureInfo.InvariantCulture);

    // ASCII digits only: \d also takes other scripts' digits, which int.Parse refuses.
    [GeneratedRegex(@"^\s*([0-9]{1,2}):([0-9]{2}):([0-9]{2})[,.]([0-9]{3})\s*-->\s*([0-9]{1,2}):([0-9]{2}):([0-9]{2})[,.]([0-9]{3})\s*$")]
    private static partial Regex TimingPattern();
}
