namespace Gantry.Engine.Fonts;

/// <summary>Which markup a text reads.</summary>
[Flags]
public enum RichTextTags
{
    None = 0,
    Color = 1,
    Quad = 2,
    Link = 4,
    Sprite = 8,

    /// <summary>The markup of the UI system's own text.</summary>
    Legacy = Color | Quad,

    /// <summary>The markup of the text-mesh library.</summary>
    TextMesh = Color | Link | Sprite,
}
