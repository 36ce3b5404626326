using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;

namespace Gantry.Engine.UI;

/// <summary>How a <see cref="TextGenerator"/> fills a rect of <see cref="GenerationExtents"/> layout units.</summary>
public sealed record TextGenerationSettings(FontFace Font, float FontSize, Color Color, Vector2 GenerationExtents)
{
    /// <summary>Where the vertices' origin lies in the rect, (0, 0) lower left to (1, 1) upper right.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    public bool Wrap { get; init; } = true;

    public float LineSpacing { get; init; } = 1f;

    /// <summary>Colour tags and placeholder quads are read; off, markup is shown as written.</summary>
    public bool RichText { get; init; } = true;

    /// <summary>Screen pixels per layout unit: glyphs are rasterized at <see cref="FontSize"/> times this, so they stay sharp when scaled.</summary>
    public float ScaleFactor { get; init; } = 1f;

    /// <summary>Where characters the font lacks come from; none: every character from <see cref="Font"/>.</summary>
    public IFontChain? Chain { get; init; }

    /// <summary>Which markup is read when <see cref="RichText"/> is on.</summary>
    public RichTextTags Tags { get; init; } = RichTextTags.Legacy;

    public TextSettings Layout => new(Font, FontSize, Alignment, Wrap, LineSpacing) { Chain = Chain };
}
