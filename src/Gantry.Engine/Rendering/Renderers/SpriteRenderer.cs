using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Rendering.Renderers;

/// <summary>
/// Draws a sprite in the scene as a quad in the object's x-y plane, one world unit per
/// <see cref="Sprite.PixelsPerUnit"/> pixels, its pivot at the object's origin, tinted by
/// <see cref="Color"/> and optionally mirrored. With no material it draws with the default UI material.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;
    private bool flipX;
    private bool flipY;
    private Mesh? quad;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            quad = null;
        }
    }

    public Color Color { get; set; } = Color.White;

    public bool FlipX
    {
        get => flipX;
        set
        {
            flipX = value;
            quad = null;
        }
    }

    public bool FlipY
    {
        get => flipY;
        set
        {
            flipY = value;
            quad = null;
        }
    }

    public override Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    protected internal override Mesh? DrawnMesh => sprite is null || !IsAlive(sprite) ? null : quad ??= Quad(sprite);

    protected internal override MaterialPropertyBlock? DrawValues()
    {
        if (sprite is null) return null;
        var values = new MaterialPropertyBlock();
        values.SetTexture("_MainTex", sprite.Texture);
        values.SetColor("_Color", Color);
        return values;
    }

    protected override void Awake()
    {
        if (SharedMaterials.Count == 0) SharedMaterial = Material.DefaultUI;
    }

    private Mesh Quad(Sprite shown)
    {
        var size = new Vector2(shown.Rect.Width, shown.Rect.Height) / shown.PixelsPerUnit;
        var min = -shown.Pivot * size;
        var uv = shown.OuterUv;
        var (left, right) = flipX ? (uv.Z, uv.X) : (uv.X, uv.Z);
        var (bottom, top) = flipY ? (uv.W, uv.Y) : (uv.Y, uv.W);
        Vector3[] corners = [new(min.X, min.Y, 0), new(min.X, min.Y + size.Y, 0), new(min.X + size.X, min.Y + size.Y, 0), new(min.X + size.X, min.Y, 0)];
        Vector2[] uvs = [new(left, bottom), new(left, top), new(right, top), new(right, bottom)];
        return new Mesh(corners, [new[] { 0, 1, 2, 2, 3, 0 }], uv: uvs, name: shown.Name);
    }
}
