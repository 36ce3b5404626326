using Gantry.Engine.Assets.Shaders;
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Masks;

namespace Gantry.Engine.UI;

/// <summary>
/// Something a canvas draws inside its rect: a colour, a material, and whether pointer raycasts
/// can hit it. Subclasses fill a mesh in local rect space; the canvas places it on screen. Each
/// draw also records the graphic's hit region, so pointer raycasts hit exactly what was drawn.
/// The material drawn with is the base material passed through every material modifier on the
/// object in component order (the graphic itself is the first: it takes the stencil of the masks
/// above it); it is worked out again after <see cref="SetMaterialDirty"/>, in the canvas update's
/// pre-render step (or when drawn, if that comes first).
/// </summary>
public class Graphic : Behaviour, IMaterialModifier, ICanvasElement
{
    private Color color = Color.White;
    private Material? material;
    private Material? renderMaterial;
    private Material? maskedMaterial;
    private bool maskable = true;
    private Material? drawingWith;

    [Stored("color")]
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    [Stored("raycastTarget")]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Grows (or, negative, shrinks) the hit area: left, bottom, right, top.</summary>
    [Stored("raycastPadding")]
    public Vector4 RaycastPadding { get; set; }

    /// <summary>The material set on this graphic; null draws with <see cref="DefaultMaterial"/>.</summary>
    [Stored("material")]
    public Material? Material
    {
        get => material;
        set
        {
            if (material == value) return;
            material = value;
            SetMaterialDirty();
        }
    }

    public virtual Material DefaultMaterial => Rendering.Materials.Material.DefaultUI;

    /// <summary>Whether the masks above this graphic clip it.</summary>
    public bool Maskable
    {
        get => maskable;
        set
        {
            if (maskable == value) return;
            maskable = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material this graphic draws with now: the base material after every modifier.</summary>
    public Material RenderMaterial
    {
        get
        {
            if (IsMaterialDirty || renderMaterial is null || !IsAlive(renderMaterial)) UpdateMaterial();
            return renderMaterial!;
        }
    }

    public bool IsMaterialDirty { get; private set; } = true;

    /// <summary>What is drawn: the canvas renderer's material, which starts as <see cref="RenderMaterial"/> at each rebuild.</summary>
    public Material DrawnMaterial
    {
        get
        {
            var settled = RenderMaterial;
            return CanvasRenderer.Material is { } held && IsAlive(held) ? held : settled;
        }
    }

    /// <summary>Set when the mesh must be filled again; the canvas refills it when it draws.</summary>
    public bool IsVerticesDirty { get; private set; } = true;

    public CanvasRenderer CanvasRenderer { get; } = new();

    public virtual Texture MainTexture => Texture.White;

    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    public Canvas? Canvas => Canvas.Of(SceneObject);

    protected virtual MeshKind MeshKind => MeshKind.Quad;

    private bool IsMaskingGraphic => SceneObject.GetComponent<Mask>() is { } mask && mask.MaskEnabled();

    public void SetMaterialDirty()
    {
        IsMaterialDirty = true;
        QueueRebuild();
    }

    public void SetVerticesDirty()
    {
        IsVerticesDirty = true;
        QueueRebuild();
    }

    public void SetAllDirty()
    {
        SetMaterialDirty();
        SetVerticesDirty();
    }

    /// <summary>The graphic's own step: under masks, draw only where their stencil bits are all set; under a soft mask, its masked material.</summary>
    public virtual Material GetModifiedMaterial(Material baseMaterial)
    {
        var previous = maskedMaterial;
        maskedMaterial = null;
        var result = baseMaterial;
        if (maskable && !IsMaskingGraphic)
        {
            var depth = Math.Min(MaskUtilities.GetStencilDepth(Transform, MaskUtilities.FindRootSortOverrideCanvas(Transform)), Mask.MaxDepth);
            if (depth > 0)
            {
                var bits = (1 << depth) - 1;
                result = maskedMaterial = StencilMaterials.Add(baseMaterial, bits, StencilOperation.Keep, CompareFunction.Equal, ColorWriteMask.All, bits, 0);
            }
        }
        StencilMaterials.Remove(previous);
        if (maskable && SoftMask.Above(this) is { } softMask) result = softMask.MaskedMaterial(result);
        return result;
    }

    /// <summary>Adds this graphic's hit region and meshes for one camera (or the overlay).</summary>
    public void Draw(GraphicDrawContext context, List<DrawCommand> output)
    {
        if (HitRegion(context) is { } region) output.Add(region);
        drawingWith = DrawnMaterial;
        AddMeshes(context, output);
        IsVerticesDirty = false;
    }

    /// <summary>Draws the meshes again with each pop material, after everything below this graphic.</summary>
    public void DrawPop(GraphicDrawContext context, List<DrawCommand> output)
    {
        for (var i = 0; i < CanvasRenderer.PopMaterialCount; i++)
        {
            if (CanvasRenderer.GetPopMaterial(i) is not { } pop || !IsAlive(pop)) continue;
            drawingWith = pop;
            AddMeshes(context, output);
        }
    }

    protected virtual void AddMeshes(GraphicDrawContext context, List<DrawCommand> output)
    {
        var mesh = new UIMesh();
        PopulateMesh(mesh, RectTransform.Rect);
        if (ToScreen(mesh, context, MainTexture, MeshKind) is { } command) output.Add(command);
    }

    /// <summary>Fills the mesh of this graphic in local rect space; a plain graphic is a quad of its colour. A graphic may leave it empty.</summary>
    protected virtual void PopulateMesh(UIMesh mesh, Rect rect) => ImageGeometry.Simple(mesh, rect, new Vector4(0, 0, 1, 1), Color);

    /// <summary>Projects a local mesh to a draw command, or null when it is empty or partly behind the camera.</summary>
    protected DrawMeshCommand? ToScreen(UIMesh mesh, GraphicDrawContext context, Texture texture, MeshKind kind)
    {
        ModifyMesh(mesh);
        if (mesh.Triangles.Count == 0) return null;
        var vertices = new DrawVertex[mesh.VertexCount];
        for (var i = 0; i < vertices.Length; i++)
        {
            if (context.Projector.Project(mesh.Positions[i]) is not { } screen) return null;
            var vertexColor = mesh.Colors[i];
            var uv = mesh.Uvs[i];
            vertices[i] = new DrawVertex(screen, new Vector2(uv.X, 1 - uv.Y), vertexColor.WithAlpha(vertexColor.A * context.GroupAlpha));
        }
        var drawn = drawingWith ?? DrawnMaterial;
        return new DrawMeshCommand(kind, texture, drawn.Snapshot(), vertices, mesh.Triangles.ToArray(), this, context.Layer);
    }

    protected override void Awake() => SceneObject.AddComponent<RectTransform>();

    private void ModifyMesh(UIMesh mesh)
    {
        foreach (var modifier in EnabledComponents<IMeshModifier>()) modifier.ModifyMesh(mesh);
    }

    // The components of this object that take part: every one but a disabled behaviour, in component order.
    private IEnumerable<T> EnabledComponents<T>() =>
        SceneObject.Components.Where(component => component is not Behaviour { Enabled: false }).OfType<T>();

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable()
    {
        CanvasUpdateRegistry.For(SceneObject.World.Loop).Unregister(this);
        StencilMaterials.Remove(maskedMaterial);
        maskedMaterial = null;
        renderMaterial = null;
        CanvasRenderer.SetMaterial(null);
        SetAllDirty();
    }

    protected override void OnParentChanged() => SetMaterialDirty();

    Transform? ICanvasElement.Transform => Transform;

    void ICanvasElement.Rebuild(CanvasUpdatePhase phase)
    {
        if (phase == CanvasUpdatePhase.PreRender && IsMaterialDirty) UpdateMaterial();
    }

    void ICanvasElement.LayoutComplete()
    {
    }

    void ICanvasElement.GraphicUpdateComplete()
    {
    }

    // The mesh itself is filled when the canvas is drawn; the queue settles the material before that.
    private void QueueRebuild()
    {
        if (IsActiveAndEnabled) CanvasUpdateRegistry.For(SceneObject.World.Loop).RegisterForGraphicRebuild(this);
    }

    protected override void OnRectSizeChanged() => SetVerticesDirty();

    private void UpdateMaterial()
    {
        var result = Material is { } own && IsAlive(own) ? own : DefaultMaterial;
        foreach (var modifier in EnabledComponents<IMaterialModifier>()) result = modifier.GetModifiedMaterial(result);
        renderMaterial = result;
        CanvasRenderer.SetMaterial(result);
        IsMaterialDirty = false;
    }

    private HitRegionCommand? HitRegion(GraphicDrawContext context)
    {
        var rect = RectTransform.Rect;
        var padding = RaycastPadding;
        Vector2[] local =
        [
            new(rect.XMin - padding.X, rect.YMin - padding.Y), new(rect.XMin - padding.X, rect.YMax + padding.W),
            new(rect.XMax + padding.Z, rect.YMax + padding.W), new(rect.XMax + padding.Z, rect.YMin - padding.Y),
        ];
        var corners = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            if (context.Projector.Project(local[i]) is not { } screen) return null;
            corners[i] = screen;
        }
        return new HitRegionCommand(this, corners, context.Layer);
    }
}
