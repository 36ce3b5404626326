namespace Gantry.Engine.Fonts;

/// <summary>A visible character: pen position on its baseline, in layout units from the box's top-left, y down, and the face that draws it.</summary>
public readonly record struct PlacedGlyph(int CharIndex, int Codepoint, float PenX, float Baseline, int Line, FontFace Face);
