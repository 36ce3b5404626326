namespace Gantry.Engine.Fonts;

/// <summary>How a text is laid out: face, em size in layout units, alignment, wrapping and line spacing.</summary>
public sealed record TextSettings(
    FontFace Font,
    float FontSize,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    float LineSpacing = 1f);
