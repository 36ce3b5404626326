using System.Globalization;
using System.Text;
using Gantry.Engine.Core;

namespace Gantry.Engine.Fonts;

/// <summary>A run of shown characters drawn in a colour of its own.</summary>
public readonly record struct ColorRun(int Start, int Length, Color Color);

/// <summary>A run of shown characters that forms a link with an id, as "&lt;link=id&gt;…&lt;/link&gt;" wrote it.</summary>
public readonly record struct LinkRun(int Start, int Length, string Id);

/// <summary>
/// An inline sprite: the placeholder at <see cref="Index"/> of the shown text shows the sprite
/// <see cref="Name"/> (or number <see cref="Number"/>) of the sprite asset <see cref="Asset"/> (none: the default one).
/// </summary>
public readonly record struct SpriteReference(int Index, string? Asset, string? Name, int? Number);

/// <summary>An empty placeholder of <see cref="Size"/> by <see cref="Width"/> layout units standing at one character of the shown text.</summary>
public readonly record struct QuadPlaceholder(int Index, float Size, float Width);

/// <summary>
/// A text with its markup read: "&lt;color=#rrggbb&gt;…&lt;/color&gt;" (or #rrggbbaa) gives
/// coloured runs, which nest; "&lt;quad Size=N Width=W&gt;" (a comma may follow the size) puts an
/// empty placeholder N high and N × W wide into the text; "&lt;link=id&gt;…&lt;/link&gt;" (or
/// link="id") marks a link; "&lt;sprite=N&gt;", "&lt;sprite name=x&gt;" and
/// "&lt;sprite=\"asset\" name=x&gt;" (or index=N) put a square placeholder of the sprite size for an
/// inline sprite. Which of them a text reads is its <see cref="RichTextTags"/>; whatever tags
/// it reads, "&lt;noparse&gt;…&lt;/noparse&gt;" shows what it holds as written (<see cref="Escape"/>). A tag
/// that is unknown, malformed, not read, or an opening or closing tag without its partner stays in
/// the shown text as it was written.
/// </summary>
public sealed class RichText
{
    /// <summary>The character that stands for a placeholder in <see cref="Text"/>.</summary>
    public const char QuadMark = '\uFFFC';

    private const string NoParseOpen = "<noparse>";
    private const string NoParseClose = "</noparse>";

    // Per tag read, in source order: where it ended in the source and how long the shown text was after it.
    private readonly IReadOnlyList<(int SourceEnd, int ShownAfter)> tagEnds;

    private RichText(string text, IReadOnlyList<ColorRun> colors, IReadOnlyList<QuadPlaceholder> quads, IReadOnlyList<LinkRun> links, IReadOnlyList<SpriteReference> sprites,
        IReadOnlyList<(int SourceEnd, int ShownAfter)> tagEnds)
    {
        this.tagEnds = tagEnds;
        Text = text;
        Colors = colors;
        Quads = quads;
        Links = links;
        Sprites = sprites;
    }

    /// <summary>The shown text: markup removed, each placeholder one <see cref="QuadMark"/>.</summary>
    public string Text { get; }

    /// <summary>Coloured runs in the order their tags open; an inner run comes after the run around it.</summary>
    public IReadOnlyList<ColorRun> Colors { get; }

    public IReadOnlyList<QuadPlaceholder> Quads { get; }

    /// <summary>Links in text order; links do not nest, so a link tag inside a link stays text.</summary>
    public IReadOnlyList<LinkRun> Links { get; }

    /// <summary>Inline sprites, each standing at one of the <see cref="Quads"/>.</summary>
    public IReadOnlyList<SpriteReference> Sprites { get; }

    public static RichText Plain(string text) => new(text, [], [], [], [], []);

    /// <summary>A text that every markup reading shows as <paramref name="text"/> was written: each "&lt;" goes inside its own noparse pair.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("<", NoParseOpen + "<" + NoParseClose, StringComparison.Ordinal);
    }

    /// <summary>Reads the markup of <paramref name="read"/>; a sprite's placeholder is <paramref name="spriteSize"/> square.</summary>
    public static RichText Parse(string source, RichTextTags read = RichTextTags.Legacy, float spriteSize = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        var tags = FindTags(source, read);
        DropUnpaired(tags);
        var text = new StringBuilder(source.Length);
        var colors = new List<ColorRun>();
        var quads = new List<QuadPlaceholder>();
        var links = new List<LinkRun>();
        var sprites = new List<SpriteReference>();
        var open = new Stack<int>();
        var tagEnds = new List<(int, int)>(tags.Count);
        var position = 0;
        foreach (var tag in tags)
        {
            text.Append(source, position, tag.Start - position);
            position = tag.End;
            switch (tag.Kind)
            {
                case TagKind.OpenColor:
                    open.Push(colors.Count);
                    colors.Add(new ColorRun(text.Length, 0, tag.Color));
                    break;
                case TagKind.CloseColor:
                    var run = open.Pop();
                    colors[run] = colors[run] with { Length = text.Length - colors[run].Start };
                    break;
                case TagKind.Quad:
                    quads.Add(new QuadPlaceholder(text.Length, tag.Size, tag.Size * tag.WidthFactor));
                    text.Append(QuadMark);
                    break;
                case TagKind.Sprite:
                    sprites.Add(new SpriteReference(text.Length, tag.Id.Length == 0 ? null : tag.Id, tag.SpriteName, tag.Number));
                    quads.Add(new QuadPlaceholder(text.Length, spriteSize, spriteSize));
                    text.Append(QuadMark);
                    break;
                case TagKind.OpenLink:
                    links.Add(new LinkRun(text.Length, 0, tag.Id));
                    break;
                case TagKind.CloseLink:
                    links[^1] = links[^1] with { Length = text.Length - links[^1].Start };
                    break;
            }
            tagEnds.Add((tag.End, text.Length));
        }
        text.Append(source, position, source.Length - position);
        return new RichText(text.ToString(), colors, quads, links, sprites, tagEnds);
    }

    /// <summary>
    /// Where a source position outside tags lands in <see cref="Text"/>: the index of the shown
    /// character written from it; for a tag's start or end, where what the tag writes (a
    /// placeholder) or what follows it begins.
    /// </summary>
    public int ShownIndex(int sourceIndex)
    {
        var (sourceEnd, shownAfter) = (0, 0);
        foreach (var end in tagEnds)
        {
            if (end.SourceEnd > sourceIndex) break;
            (sourceEnd, shownAfter) = end;
        }
        return Math.Clamp(shownAfter + sourceIndex - sourceEnd, shownAfter, Text.Length);
    }

    /// <summary>The colour of a shown character: that of the innermost run around it, else <paramref name="fallback"/>.</summary>
    public Color ColorAt(int index, Color fallback)
    {
        for (var i = Colors.Count - 1; i >= 0; i--)
        {
            var run = Colors[i];
            if (index >= run.Start && index < run.Start + run.Length) return run.Color;
        }
        return fallback;
    }

    private static List<Tag> FindTags(string source, RichTextTags read)
    {
        var tags = new List<Tag>();
        var start = source.IndexOf('<', StringComparison.Ordinal);
        while (start >= 0)
        {
            if (NoParseEnd(source, start) is { } close)
            {
                tags.Add(new Tag(TagKind.NoParse) { Start = start, End = start + NoParseOpen.Length });
                tags.Add(new Tag(TagKind.NoParse) { Start = close, End = close + NoParseClose.Length });
                start = source.IndexOf('<', close + NoParseClose.Length);
                continue;
            }
            var end = source.IndexOfAny(['<', '>'], start + 1);
            if (end < 0) break;
            if (source[end] == '>' && ReadTag(source.AsSpan(start + 1, end - start - 1), read) is { } tag)
            {
                tags.Add(tag with { Start = start, End = end + 1 });
                start = source.IndexOf('<', end + 1);
            }
            else
            {
                start = source.IndexOf('<', source[end] == '<' ? end : end + 1);
            }
        }
        return tags;
    }

    // Where the "</noparse>" closing a "<noparse>" at start begins; none when no noparse opens there or nothing closes it.
    private static int? NoParseEnd(string source, int start)
    {
        if (string.CompareOrdinal(source, start, NoParseOpen, 0, NoParseOpen.Length) != 0) return null;
        var close = source.IndexOf(NoParseClose, start + NoParseOpen.Length, StringComparison.Ordinal);
        return close < 0 ? null : close;
    }

    // A closing tag needs an open run and an opening tag needs its closing tag; the others are plain
    // text. Colour runs nest; a link opened inside a link is text.
    private static void DropUnpaired(List<Tag> tags)
    {
        var openColors = new Stack<Tag>();
        Tag? openLink = null;
        var unpaired = new HashSet<Tag>();
        foreach (var tag in tags)
        {
            switch (tag.Kind)
            {
                case TagKind.OpenColor:
                    openColors.Push(tag);
                    break;
                case TagKind.CloseColor:
                    if (!openColors.TryPop(out _)) unpaired.Add(tag);
                    break;
                case TagKind.CloseLink when openLink is null:
                case TagKind.OpenLink when openLink is not null:
                    unpaired.Add(tag);
                    break;
                case TagKind.OpenLink:
                    openLink = tag;
                    break;
                case TagKind.CloseLink:
                    openLink = null;
                    break;
            }
        }
        unpaired.UnionWith(openColors);
        if (openLink is not null) unpaired.Add(openLink);
        tags.RemoveAll(unpaired.Contains);
    }

    private static Tag? ReadTag(ReadOnlySpan<char> body, RichTextTags read)
    {
        if (read.HasFlag(RichTextTags.Color))
        {
            if (body.SequenceEqual("/color")) return new Tag(TagKind.CloseColor);
            if (body.StartsWith("color=", StringComparison.Ordinal)) return ParseColor(body[6..].Trim('"')) is { } color ? new Tag(TagKind.OpenColor) { Color = color } : null;
        }
        if (read.HasFlag(RichTextTags.Quad) && body.StartsWith("quad ", StringComparison.Ordinal)) return ReadQuad(body[5..]);
        if (read.HasFlag(RichTextTags.Link))
        {
            if (body.SequenceEqual("/link")) return new Tag(TagKind.CloseLink);
            if (body.StartsWith("link=", StringComparison.Ordinal)) return new Tag(TagKind.OpenLink) { Id = body[5..].Trim('"').ToString() };
        }
        if (read.HasFlag(RichTextTags.Sprite) && body.StartsWith("sprite", StringComparison.Ordinal)) return ReadSprite(body[6..]);
        return null;
    }

    // "=N", " name=x", "=\"asset\" name=x" or "=\"asset\" index=N"; the sprite must be named or numbered.
    private static Tag? ReadSprite(ReadOnlySpan<char> rest)
    {
        var asset = "";
        int? number = null;
        string? name = null;
        foreach (var range in rest.Split(' '))
        {
            var item = rest[range];
            if (item.IsEmpty) continue;
            var equals = item.IndexOf('=');
            if (equals < 0) return null;
            var key = item[..equals];
            var value = item[(equals + 1)..].Trim('"');
            if (key.IsEmpty && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) number = index;
            else if (key.IsEmpty) asset = value.ToString();
            else if (key.SequenceEqual("name")) name = value.ToString();
            else if (key.SequenceEqual("index") && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var named)) number = named;
            else return null;
        }
        return name is null && number is null ? null : new Tag(TagKind.Sprite) { Id = asset, SpriteName = name, Number = number };
    }

    private static Tag? ReadQuad(ReadOnlySpan<char> attributes)
    {
        float? size = null;
        var widthFactor = 1f;
        foreach (var range in attributes.SplitAny(' ', ','))
        {
            var item = attributes[range];
            if (item.IsEmpty) continue;
            var equals = item.IndexOf('=');
            // A size that is no finite number would lay the whole line out at NaN or endlessly wide.
            if (equals <= 0 || !float.TryParse(item[(equals + 1)..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                || !float.IsFinite(value) || value < 0) return null;
            var name = item[..equals];
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) size = value;
            else if (name.Equals("width", StringComparison.OrdinalIgnoreCase)) widthFactor = value;
        }
        return size is { } height ? new Tag(TagKind.Quad) { Size = height, WidthFactor = widthFactor } : null;
    }

    private static Color? ParseColor(ReadOnlySpan<char> text)
    {
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return null;
        if (text.Length == 7) value = (value << 8) | 0xFF;
        return Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    private enum TagKind
    {
        OpenColor,
        CloseColor,
        Quad,
        OpenLink,
        CloseLink,
        Sprite,
        NoParse,
    }

    private sealed record Tag(TagKind Kind)
    {
        public int Start { get; init; }

        public int End { get; init; }

        public Color Color { get; init; }

        public float Size { get; init; }

        public float WidthFactor { get; init; }

        public string Id { get; init; } = "";

        public string? SpriteName { get; init; }

        public int? Number { get; init; }
    }
}
