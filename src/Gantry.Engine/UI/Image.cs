using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;

namespace Gantry.Engine.UI;

/// <summary>
/// A sprite (or plain colour) drawn simple, sliced by its borders, or filled part-way. Slicing
/// borders are sprite pixels, converted to rect units by the canvas's reference pixels per unit.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Scales the slicing borders on top of the sprite's own pixels per unit.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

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
}
