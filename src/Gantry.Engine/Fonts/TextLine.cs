namespace Gantry.Engine.Fonts;

/// <summary>
/// One laid-out line: its characters (UTF-16 start and length, trailing spaces of a wrapped line
/// excluded), its width, and its top and baseline measured down from the top of the layout box.
/// </summary>
public readonly record struct TextLine(int Start, int Length, float Left, float Width, float Top, float Baseline);
