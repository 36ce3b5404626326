using Gantry.Engine.Assets.Shaders;
using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI.Masks;

/// <summary>
/// Clips what is drawn below this object to the shape of its graphic through the stencil buffer,
/// one stencil bit per level of nesting, and refuses pointer hits outside its rect. The graphic
/// itself writes the bit (shown or not, <see cref="ShowMaskGraphic"/>) and, once the children are
/// drawn, draws again with its pop material to take the bit back.
/// </summary>
[StoredType("Mask")]
public class Mask : Behaviour, IMaterialModifier, IRaycastFilter
{
    /// <summary>Stencil bits a mask can use; deeper masks leave their graphic unmasked and log it.</summary>
    public const int MaxDepth = 8;

    private bool showMaskGraphic = true;
    private Material? maskMaterial;
    private Material? unmaskMaterial;

    [Stored("showMaskGraphic")]
    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set
        {
            if (showMaskGraphic == value) return;
            showMaskGraphic = value;
            Graphic?.SetMaterialDirty();
        }
    }

    public Graphic? Graphic => SceneObject.GetComponent<Graphic>();

    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Whether this mask masks now: enabled on an active object, with a graphic to mask with.</summary>
    public virtual bool MaskEnabled() => IsActiveAndEnabled && Graphic is not null;

    /// <summary>
    /// The stencil material of the mask's graphic. At depth d (the masks above), bit = 1 &lt;&lt; d:
    /// the graphic writes bit | (bit - 1) where the stencil holds bit - 1 (anywhere at depth 0),
    /// and its pop material writes bit - 1 back.
    /// </summary>
    public virtual Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!MaskEnabled()) return baseMaterial;
        var depth = MaskUtilities.GetStencilDepth(Transform, MaskUtilities.FindRootSortOverrideCanvas(Transform));
        if (depth >= MaxDepth)
        {
            Core.EngineLog.Warning($"Mask {Name} is nested {depth} masks deep; only {MaxDepth} fit in the stencil, so it does not mask", this);
            ReleaseStencilMaterials();
            return baseMaterial;
        }
        var bit = 1 << depth;
        var colors = showMaskGraphic ? ColorWriteMask.All : ColorWriteMask.None;
        Material mask, unmask;
        if (depth == 0)
        {
            mask = StencilMaterials.Add(baseMaterial, 1, StencilOperation.Replace, CompareFunction.Always, colors);
            unmask = StencilMaterials.Add(baseMaterial, 0, StencilOperation.Replace, CompareFunction.Always, ColorWriteMask.None);
        }
        else
        {
            mask = StencilMaterials.Add(baseMaterial, bit | (bit - 1), StencilOperation.Replace, CompareFunction.Equal, colors, bit - 1, bit | (bit - 1));
            unmask = StencilMaterials.Add(baseMaterial, bit - 1, StencilOperation.Replace, CompareFunction.Equal, ColorWriteMask.None, bit - 1, bit | (bit - 1));
        }
        UseStencilMaterials(mask, unmask);
        return mask;
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectScreenMath.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    /// <summary>
    /// Takes <paramref name="mask"/> and <paramref name="unmask"/> (both from the stencil-material
    /// cache) as this mask's materials, gives the previous ones back, and makes the unmask material
    /// the graphic's one pop material.
    /// </summary>
    protected void UseStencilMaterials(Material mask, Material unmask)
    {
        StencilMaterials.Remove(maskMaterial);
        StencilMaterials.Remove(unmaskMaterial);
        (maskMaterial, unmaskMaterial) = (mask, unmask);
        if (Graphic is { } graphic)
        {
            graphic.CanvasRenderer.PopMaterialCount = 1;
            graphic.CanvasRenderer.SetPopMaterial(unmask, 0);
        }
    }

    protected override void Awake() => SceneObject.AddComponent<RectTransform>();

    protected override void OnEnable() => MaskUtilities.NotifyMaterialChanged(Transform);

    /// <summary>Gives both stencil materials back and drops the graphic's pop material, for a mask that stops masking.</summary>
    protected void ReleaseStencilMaterials()
    {
        StencilMaterials.Remove(maskMaterial);
        StencilMaterials.Remove(unmaskMaterial);
        (maskMaterial, unmaskMaterial) = (null, null);
        if (Graphic is { } graphic) graphic.CanvasRenderer.PopMaterialCount = 0;
    }

    protected override void OnDisable()
    {
        ReleaseStencilMaterials();
        MaskUtilities.NotifyMaterialChanged(Transform);
    }
}
