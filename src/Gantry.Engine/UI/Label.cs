using System.Numerics;
using Gantry.Engine.Fonts;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI;

/// <summary>The UI system's own text: one face, with colour tags and placeholder quads when <see cref="RichText"/> is on.</summary>
[StoredType("Label")]
public class Label : TextGraphic
{
    private FontFace? font;
    private bool richText = true;

    public FontFace? Font
    {
        get => font;
        set => SetSizing(ref font, value);
    }

    /// <summary>Reads "&lt;color=#rrggbb&gt;" runs and "&lt;quad Size=N Width=W&gt;" placeholders; off, markup shows as written.</summary>
    [Stored("richText")]
    public bool RichText
    {
        get => richText;
        set => SetSizing(ref richText, value);
    }

    public override TextGenerationSettings GenerationSettings(Vector2 extents, float scaleFactor) =>
        new(Font ?? FontFace.Default, FontSize, Color, extents)
        {
            Pivot = RectTransform.Pivot,
            Alignment = Alignment,
            Wrap = Wrap,
            LineSpacing = LineSpacing,
            RichText = RichText,
            ScaleFactor = scaleFactor,
        };
}
