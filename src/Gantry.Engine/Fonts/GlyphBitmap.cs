namespace Gantry.Engine.Fonts;

/// <summary>
/// A glyph's coverage (one byte per pixel, rows top first). <see cref="OffsetX"/> and
/// <see cref="OffsetY"/> place its top-left corner relative to the pen on the baseline, y down.
/// </summary>
public sealed record GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage);
