using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Gantry.Engine.Fonts;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// Reads the emoji markup of a text. A tag is "&lt;", a body starting with a digit, "&gt;"; its
/// fields are split at "|": one field is an icon (two characters of atlas name, then the sprite
/// name), "1|…" reads its first field that way, "2|face" a face, "3|atlas|sprite" a button and
/// "4|text|data|rrggbb" a coloured link. Emoji text can come from other players, so anything else
/// stays in the text as typed: a first field that is no number, a kind outside 1..4, missing
/// fields, an icon name shorter than two characters, an atlas, sprite or face name outside letters,
/// digits, "_" and "-", a colour that is not 6 or 8 hex digits, and every tag after the first
/// <see cref="MaxTags"/>.
/// </summary>
public static partial class UIEmojiMarkup
{
    /// <summary>The most tags one text turns into emoji.</summary>
    public const int MaxTags = 32;

    /// <summary>
    /// The text to show for <paramref name="source"/> at a font size, with each tag's data added to
    /// <paramref name="datas"/> under the index of its quad among the quads the text generator makes
    /// of the shown text (one per placed character and one per placeholder).
    /// </summary>
    public static string Parse(string source, int fontSize, IDictionary<int, UIEmojiData> datas)
    {
        ArgumentNullException.ThrowIfNull(source);
        var shown = new StringBuilder(source.Length);
        var placed = new List<(UIEmojiData Data, int Start, int End)>();
        var position = 0;
        foreach (Match match in TagPattern().Matches(source))
        {
            if (placed.Count == MaxTags) break;
            if (Read(match.Groups[1].Value, fontSize) is not { } data) continue;
            shown.Append(source, position, match.Index - position);
            var start = shown.Length;
            shown.Append(data.PopulateText);
            placed.Add((data, start, shown.Length));
            position = match.Index + match.Length;
        }
        if (placed.Count == 0) return source;
        shown.Append(source, position, source.Length - position);
        var text = shown.ToString();
        Index(text, placed, datas);
        return text;
    }

    /// <summary>The data of one tag body, or null when it is no well-formed tag.</summary>
    public static UIEmojiData? Read(string body, int fontSize)
    {
        var fields = body.Split('|');
        if (fields.Length == 1) return Icon(fields[0], fontSize);
        if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kind)) return null;
        return (EmojiType)kind switch
        {
            EmojiType.Icon => Icon(fields[0], fontSize),
            EmojiType.Ani when IsName(fields[1]) => Made(new UIEmojiData(EmojiType.Ani, fields[1], "", fontSize), null),
            EmojiType.Button when fields.Length >= 3 && IsName(fields[1]) && IsName(fields[2]) => Made(new UIEmojiData(EmojiType.Button, fields[1], fields[2], fontSize), null),
            EmojiType.Link when fields.Length >= 4 && IsColor(fields[3]) => Made(new UIEmojiData(EmojiType.Link, fields[1], fields[2], fontSize), fields[3]),
            _ => null,
        };
    }

    private static UIEmojiData? Icon(string field, int fontSize) =>
        field.Length >= 2 && IsName(field[..2]) && IsName(field[2..])
            ? Made(new UIEmojiData(EmojiType.Icon, field[..2], field[2..], fontSize), null)
            : null;

    private static UIEmojiData Made(UIEmojiData data, string? linkColor)
    {
        data.Populate(linkColor);
        return data;
    }

    // Indices come from the shown text as the generator reads it, so other markup and characters
    // outside the basic plane count as the generator counts them.
    private static void Index(string text, List<(UIEmojiData Data, int Start, int End)> placed, IDictionary<int, UIEmojiData> datas)
    {
        var rich = RichText.Parse(text);
        foreach (var (data, start, end) in placed)
        {
            var first = rich.ShownIndex(start);
            data._startIndex = TextLayout.CountPlaced(rich.Text[..first]);
            if (data.Type == EmojiType.Link) data.QuadCount = TextLayout.CountPlaced(rich.Text[first..rich.ShownIndex(end)]);
            datas[data._startIndex] = data;
        }
    }

    private static bool IsName(string name) => NamePattern().IsMatch(name);

    private static bool IsColor(string color) => ColorPattern().IsMatch(color);

    [GeneratedRegex(@"<(\d[^<>]*)>")]
    private static partial Regex TagPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_\-]+\z")]
    private static partial Regex NamePattern();

    [GeneratedRegex(@"^(?:[0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})\z")]
    private static partial Regex ColorPattern();
}
