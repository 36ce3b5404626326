using Gantry.Engine.Assets.Textures;

namespace Gantry.Engine.Fonts;

/// <summary>
/// Where a rasterized glyph sits: its page and pixel block (from the page's top-left), and the
/// offset of that block from the pen on the baseline (y down). Blank glyphs have no page.
/// </summary>
public readonly record struct AtlasGlyph(Texture? Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
