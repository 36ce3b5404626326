using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Util;

namespace Gantry.Effect.Materials;

/// <summary>
/// Gives a UI image its own material copy with "_UseRatioUV" on and "_WidthHeightRatio" set to the
/// width over the height of the marked rectangle above it (its own without a mark); under a mark
/// the image also takes the mark's size. Disabled, the image gets its material back.
/// </summary>
[StoredType("AbsoluteUV")]
public sealed class AbsoluteUV : Behaviour
{
    public const string UseRatioProperty = "_UseRatioUV";
    public const string RatioProperty = "_WidthHeightRatio";

    private Graphic? image;

    /// <summary>The image's material when the component was enabled.</summary>
    public Material? mat { get; private set; }

    /// <summary>The image's own copy of <see cref="mat"/>.</summary>
    public Material? instaceMat { get; private set; }

    public RectTransform? myMarkRct { get; private set; }

    protected override void OnEnable()
    {
        image = GetComponent<Graphic>();
        myMarkRct = SceneObject.RectTransform;
        if (image is null) return;
        mat = image.Material;
        instaceMat = MaterialUtils.CopyMaterial(mat ?? image.DefaultMaterial);
    }

    protected override void Update()
    {
        if (image is null || instaceMat is null) return;
        var mark = GetComponentInParent<ParticleTargetWidthMark>();
        var target = mark is not null ? mark.SceneObject.RectTransform : myMarkRct;
        if (target is null) return;
        var size = target.Rect;
        image.Material = instaceMat;
        instaceMat.SetFloat(UseRatioProperty, 1f);
        if (size.Height > 0f) instaceMat.SetFloat(RatioProperty, size.Width / size.Height);
        if (mark is null || myMarkRct is null) return;
        myMarkRct.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.Width);
        myMarkRct.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Height);
    }

    protected override void OnDisable()
    {
        if (image is { IsDestroyed: false } && ReferenceEquals(image.Material, instaceMat)) image.Material = mat;
        GantryUtils.Destroy(instaceMat);
        instaceMat = null;
    }
}
