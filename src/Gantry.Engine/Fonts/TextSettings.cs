namespace Gantry.Engine.Fonts;

/// <summary>
/// How a text is laid out: face, em size in layout units, alignment, wrapping and line spacing.
/// With a <see cref="Chain"/>, each character takes its advance and glyph from the face the chain
/// picks; line metrics stay those of <see cref="Font"/>.
/// </summary>
public sealed record TextSettings(
    FontFace Font,
    float FontSize,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    float LineSpacing = 1f)
{
    public IFontChain? Chain { get; init; }

    public FontFace FaceFor(int codepoint) => Chain?.FaceFor(codepoint) ?? Font;
}
