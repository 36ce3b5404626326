using System.Text;

namespace Gantry.Engine.Fonts;

/// <summary>
/// Breaks a text into lines inside a box and places its visible glyphs. Wrapping breaks after
/// spaces and on either side of a CJK character or a placeholder; a word wider than the box breaks
/// between characters. Everything is computed from font metrics alone, so the result never depends
/// on a window.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(IReadOnlyList<TextLine> lines, IReadOnlyList<PlacedGlyph> glyphs, float width, float height)
    {
        Lines = lines;
        Glyphs = glyphs;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<TextLine> Lines { get; }

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }

    public int LineCount => Lines.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; }

    /// <summary>Lays out <paramref name="text"/> in a box of the given size (the width matters only when wrapping or aligning).</summary>
    public static TextLayout Build(string text, TextSettings settings, float boxWidth, float boxHeight) =>
        Build(RichText.Plain(text), settings, boxWidth, boxHeight);

    /// <summary>Lays out the shown text of <paramref name="text"/>; each placeholder advances by its width.</summary>
    public static TextLayout Build(RichText text, TextSettings settings, float boxWidth, float boxHeight)
    {
        var metrics = settings.Font.MetricsAt(settings.FontSize);
        var lineHeight = metrics.LineHeight * settings.LineSpacing;
        var runs = new List<LineRun>();
        foreach (var paragraph in Paragraphs(text, settings))
            BreakParagraph(paragraph, settings, boxWidth, runs);

        var totalHeight = runs.Count * lineHeight;
        var top = VerticalOffset(settings.Alignment, boxHeight, totalHeight);
        var lines = new List<TextLine>(runs.Count);
        var glyphs = new List<PlacedGlyph>();
        for (var index = 0; index < runs.Count; index++)
        {
            var run = runs[index];
            var lineTop = top + index * lineHeight;
            var baseline = lineTop + metrics.Ascent;
            var left = HorizontalOffset(settings.Alignment, boxWidth, run.Width);
            lines.Add(new TextLine(run.Start, run.Length, left, run.Width, lineTop, baseline));
            foreach (var item in run.Visible)
                glyphs.Add(new PlacedGlyph(item.CharIndex, item.Codepoint, left + item.PenX, baseline, index, item.Face));
        }
        var widest = runs.Count == 0 ? 0 : runs.Max(run => run.Width);
        return new TextLayout(lines, glyphs, widest, totalHeight);
    }

    /// <summary>Width and height the text takes without wrapping.</summary>
    public static (float Width, float Height) Measure(string text, TextSettings settings) => Measure(RichText.Plain(text), settings);

    public static (float Width, float Height) Measure(RichText text, TextSettings settings)
    {
        var layout = Build(text, settings with { Wrap = false, Alignment = TextAnchor.UpperLeft }, 0, 0);
        return (layout.Width, layout.Height);
    }

    public static bool IsCjk(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF     // radicals, CJK punctuation, kana, ideographs
            or >= 0xAC00 and <= 0xD7AF           // Hangul syllables
            or >= 0xF900 and <= 0xFAFF           // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF           // full-width forms
            or >= 0x20000 and <= 0x3FFFF;        // supplementary ideographs

    /// <summary>How many glyphs a shown text places: one per character that is not a space or a line break.</summary>
    public static int CountPlaced(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var placed = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!IsSpace(rune.Value) && rune.Value is not ('\n' or '\r')) placed++;
        }
        return placed;
    }

    private static bool IsSpace(int codepoint) => codepoint is ' ' or '\t' or 0x3000 or 0xA0;

    private static bool MayBreakBefore(CharItem previous, CharItem current) =>
        IsSpace(previous.Codepoint) || IsCjk(previous.Codepoint) || IsCjk(current.Codepoint) || previous.IsQuad || current.IsQuad;

    private static IEnumerable<Paragraph> Paragraphs(RichText rich, TextSettings settings)
    {
        var text = rich.Text;
        if (text.Length == 0) yield break;
        var quadWidths = rich.Quads.ToDictionary(quad => quad.Index, quad => quad.Width);
        var paragraph = new Paragraph(0, []);
        var index = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            index += rune.Utf16SequenceLength;
            if (rune.Value == '\n')
            {
                yield return paragraph;
                paragraph = new Paragraph(index, []);
            }
            else if (rune.Value != '\r')
            {
                var start = index - rune.Utf16SequenceLength;
                var isQuad = quadWidths.TryGetValue(start, out var quadWidth);
                var face = settings.FaceFor(rune.Value);
                paragraph.Items.Add(new CharItem(start, rune.Value, face, isQuad ? quadWidth : face.Advance(rune.Value, settings.FontSize), isQuad));
            }
        }
        yield return paragraph;
    }

    private static void BreakParagraph(Paragraph paragraph, TextSettings settings, float boxWidth, List<LineRun> runs)
    {
        var items = paragraph.Items;
        if (items.Count == 0)
        {
            runs.Add(new LineRun(paragraph.Start, 0, 0, []));
            return;
        }
        var start = 0;
        while (start < items.Count)
        {
            var end = LineEnd(items, start, settings, boxWidth);
            runs.Add(MakeRun(items, start, end, settings));
            start = end;
            while (start < items.Count && IsSpace(items[start].Codepoint)) start++;
        }
    }

    /// <summary>Index one past the last character of the line that starts at <paramref name="start"/>.</summary>
    private static int LineEnd(List<CharItem> items, int start, TextSettings settings, float boxWidth)
    {
        var pen = 0f;
        var lastBreak = -1;
        for (var i = start; i < items.Count; i++)
        {
            var codepoint = items[i].Codepoint;
            var step = items[i].Advance;
            if (i > start)
            {
                step += Kerning(items[i - 1], items[i], settings);
                if (MayBreakBefore(items[i - 1], items[i])) lastBreak = i;
                if (settings.Wrap && !IsSpace(codepoint) && pen + step > boxWidth)
                    return lastBreak > start ? lastBreak : i;
            }
            pen += step;
        }
        return items.Count;
    }

    /// <summary>Places the visible characters of items [start, end); trailing spaces add neither width nor length.</summary>
    private static LineRun MakeRun(List<CharItem> items, int start, int end, TextSettings settings)
    {
        var visible = new List<PlacedItem>();
        var pen = 0f;
        var inkWidth = 0f;
        var charEnd = items[start].CharIndex;
        for (var i = start; i < end; i++)
        {
            var item = items[i];
            if (i > start) pen += Kerning(items[i - 1], item, settings);
            var isInk = !IsSpace(item.Codepoint);
            if (isInk) visible.Add(new PlacedItem(item.CharIndex, item.Codepoint, pen, item.Face));
            pen += item.Advance;
            if (!isInk) continue;
            inkWidth = pen;
            charEnd = item.CharIndex + new Rune(item.Codepoint).Utf16SequenceLength;
        }
        return new LineRun(items[start].CharIndex, charEnd - items[start].CharIndex, inkWidth, visible);
    }

    private static float Kerning(CharItem left, CharItem right, TextSettings settings) =>
        left.IsQuad || right.IsQuad || left.Face != right.Face ? 0 : left.Face.Kerning(left.Codepoint, right.Codepoint, settings.FontSize);

    private static float HorizontalOffset(TextAnchor alignment, float boxWidth, float lineWidth) =>
        ((int)alignment % 3) switch
        {
            1 => (boxWidth - lineWidth) / 2,
            2 => boxWidth - lineWidth,
            _ => 0,
        };

    private static float VerticalOffset(TextAnchor alignment, float boxHeight, float textHeight) =>
        ((int)alignment / 3) switch
        {
            1 => (boxHeight - textHeight) / 2,
            2 => boxHeight - textHeight,
            _ => 0,
        };

    private readonly record struct CharItem(int CharIndex, int Codepoint, FontFace Face, float Advance, bool IsQuad);

    private readonly record struct PlacedItem(int CharIndex, int Codepoint, float PenX, FontFace Face);

    private sealed record Paragraph(int Start, List<CharItem> Items);

    private sealed record LineRun(int Start, int Length, float Width, List<PlacedItem> Visible);
}
