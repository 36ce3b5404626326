using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI;

/// <summary>
/// A sprite (or plain colour) drawn simple, sliced by its borders, or filled part-way. Slicing
/// borders are sprite pixels, converted to rect units by the canvas's reference pixels per unit.
/// </summary>
[StoredType("Image")]
public class Image : Graphic, IRaycastFilter
{
    private bool warnedUnreadable;
    private float fillAmount = 1f;

    [Stored("sprite")]
    public Sprite? Sprite { get; set; }

    [Stored("type")]
    public ImageType Type { get; set; } = ImageType.Simple;

    [Stored("fillCenter")]
    public bool FillCenter { get; set; } = true;

    [Stored("fillMethod")]
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    [Stored("fillOrigin")]
    public int FillOrigin { get; set; }

    [Stored("fillClockwise")]
    public bool FillClockwise { get; set; } = true;

    [Stored("fillAmount")]
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Scales the slicing borders on top of the sprite's own pixels per unit.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>
    /// Pointer hits count only where the sprite's alpha is at least this (0 to 1); 0 hits the whole
    /// rect. The sprite is sampled as if stretched over the rect, whatever the image type. The test
    /// needs a readable texture; over one that is not, the whole rect hits.
    /// </summary>
    [Stored("alphaHitTestMinimumThreshold")]
    public float AlphaHitTestMinimumThreshold { get; set; }

    public override Texture MainTexture => Sprite?.Texture ?? Texture.White;

    protected override MeshKind MeshKind => Type switch
    {
        ImageType.Sliced when Sprite is { HasBorder: true } => MeshKind.SlicedImage,
        ImageType.Filled => MeshKind.FilledImage,
        _ => MeshKind.Quad,
    };

    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
        var outer = Sprite?.OuterUv ?? new Vector4(0, 0, 1, 1);
        switch (MeshKind)
        {
            case MeshKind.SlicedImage:
                ImageGeometry.Sliced(mesh, rect, outer, Sprite!.InnerUv, Sprite.Border / BorderPixelsPerUnit(), Color, FillCenter);
                break;
            case MeshKind.FilledImage:
                ImageGeometry.Filled(mesh, rect, outer, Color, FillMethod, FillOrigin, FillClockwise, FillAmount);
                break;
            default:
                ImageGeometry.Simple(mesh, rect, outer, Color);
                break;
        }
    }

    private float BorderPixelsPerUnit()
    {
        var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
        var perUnit = Sprite!.PixelsPerUnit / reference * PixelsPerUnitMultiplier;
        return perUnit > 0 ? perUnit : 1f;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (AlphaHitTestMinimumThreshold <= 0 || Sprite is not { } sprite) return true;
        if (AlphaHitTestMinimumThreshold > 1) return false;
        var texture = sprite.Texture;
        if (!texture.IsReadable)
        {
            if (!warnedUnreadable) EngineLog.Error($"Image \"{Name}\" tests hits on alpha, but texture \"{texture.Name}\" is not readable.", this);
            warnedUnreadable = true;
            return true;
        }
        if (!RectScreenMath.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)) return false;
        var rect = RectTransform.Rect;
        var u = Math.Clamp((local.X - rect.XMin) / rect.Width, 0f, 1f);
        var v = Math.Clamp((local.Y - rect.YMin) / rect.Height, 0f, 1f);
        var x = Math.Min((int)(sprite.Rect.X + u * sprite.Rect.Width), texture.Width - 1);
        var yFromBottom = Math.Min((int)(sprite.Rect.Y + v * sprite.Rect.Height), texture.Height - 1);
        var alpha = texture.Pixels[((texture.Height - 1 - yFromBottom) * texture.Width + x) * 4 + 3];
        return alpha / 255f >= AlphaHitTestMinimumThreshold;
    }
}
