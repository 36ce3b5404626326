using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Assets.Textures;

/// <summary>
/// A region of a texture drawn as an image. <see cref="Rect"/> is in texture pixels from the
/// bottom-left corner; <see cref="Border"/> holds the 9-slice insets in pixels (left, bottom,
/// right, top); <see cref="Pivot"/> is the sprite's own origin as a fraction of its rect (the centre unless set).
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f, string name = "", Vector2? pivot = null)
    {
        // Written so that NaN fails each test: it would pass every comparison the other way round.
        if (!(rect.X >= 0 && rect.Y >= 0 && rect.Width > 0 && rect.Height > 0 && rect.XMax <= texture.Width && rect.YMax <= texture.Height))
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite '{name}' rect {rect} lies outside texture '{texture.Name}'.");
        if (!(border.X >= 0 && border.Y >= 0 && border.Z >= 0 && border.W >= 0 && float.IsFinite(border.X + border.Y + border.Z + border.W)))
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite '{name}' has a border {border} that is negative or no finite number.");
        if (!(pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit)))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite '{name}' has {pixelsPerUnit} pixels per unit; it needs a finite number above 0.");
        if (pivot is { } given && !float.IsFinite(given.X + given.Y))
            throw new ArgumentOutOfRangeException(nameof(pivot), $"Sprite '{name}' has the pivot {given}, which is no finite point.");
        Texture = texture;
        Rect = rect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name;
    }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Pivot { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>UV corners of the whole sprite (min u, min v, max u, max v), v up from the bottom.</summary>
    public Vector4 OuterUv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>UV corners of the part inside the borders.</summary>
    public Vector4 InnerUv => new(
        (Rect.X + Border.X) / Texture.Width, (Rect.Y + Border.Y) / Texture.Height,
        (Rect.XMax - Border.Z) / Texture.Width, (Rect.YMax - Border.W) / Texture.Height);

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite FromTexture(Texture texture, Vector4 border = default, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), border, 100f, name ?? texture.Name);
}
