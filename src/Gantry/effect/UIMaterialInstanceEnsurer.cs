using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Pools;
using Gantry.UI.Services;
using Gantry.Util;

namespace Gantry.Effect;

/// <summary>
/// Gives the graphic beside it a private copy of its render material, so that writes into that
/// material never reach other graphics sharing it. The copy is made again only when the graphic's
/// own material changes. A graphic whose render material a mask or another modifier already
/// replaced gets no further copy unless <see cref="forceCreateInstance"/> is set.
/// </summary>
[StoredType("UIMaterialInstanceEnsurer")]
public sealed class UIMaterialInstanceEnsurer : Behaviour, IMaterialModifier, IOrderedCanvasUpdate
{
    private readonly Pair<Material, Material> _materialRecord = new();
    private Graphic? graphic;
    private bool graphicLookedUp;

    [Stored]
    public bool forceCreateInstance { get; set; }

    public int canvasUpdateOrder => OrderedCanvasUpdateRegistry.beforeReplaceMaterial;

    private Graphic? Graphic
    {
        get
        {
            if (!graphicLookedUp) (graphic, graphicLookedUp) = (GetComponent<Graphic>(), true);
            return graphic;
        }
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (IsActiveAndEnabled) OrderedCanvasUpdateRegistry.Instance?.RegisterOnce(this, CanvasUpdatePhase.LatePreRender);
        return baseMaterial;
    }

    /// <summary>Makes the graphic render with its own copy now, from its current render material.</summary>
    public void EnsureImmediately()
    {
        if (Graphic is { } target) Check(target, target.RenderMaterial);
    }

    public void Rebuild(CanvasUpdatePhase phase)
    {
        if (Graphic is { } target && target.CanvasRenderer.Material is { } held) Check(target, held);
    }

    Transform? ICanvasElement.Transform => Transform;

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }

    // The registry must take part in the canvas update that rebuilds the graphic, so it exists first.
    protected override void OnEnable()
    {
        _ = OrderedCanvasUpdateRegistry.Instance;
        Graphic?.SetMaterialDirty();
    }

    protected override void OnDisable() => Graphic?.SetMaterialDirty();

    protected override void OnDestroy()
    {
        GantryUtils.Destroy(_materialRecord.Second);
        _materialRecord.First = _materialRecord.Second = null;
    }

    private void Check(Graphic target, Material renderMaterial)
    {
        if (ReferenceEquals(renderMaterial, _materialRecord.Second)) return;
        if (!forceCreateInstance && !ReferenceEquals(renderMaterial, target.Material ?? target.DefaultMaterial)) return;
        if (!ReferenceEquals(renderMaterial, _materialRecord.First))
        {
            GantryUtils.Destroy(_materialRecord.Second);
            _materialRecord.First = renderMaterial;
            _materialRecord.Second = MaterialUtils.CopyMaterial(renderMaterial);
        }
        target.CanvasRenderer.SetMaterial(_materialRecord.Second);
    }
}
