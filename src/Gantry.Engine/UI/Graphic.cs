using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>
/// Something a canvas draws inside its rect: a colour, a material, and whether pointer raycasts
/// can hit it. Subclasses fill a mesh in local rect space; the canvas places it on screen. Each
/// draw also records the graphic's hit region, so pointer raycasts hit exactly what was drawn.
/// </summary>
public class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Grows (or, negative, shrinks) the hit area: left, bottom, right, top.</summary>
    public Vector4 RaycastPadding { get; set; }

    /// <summary>The material set on this graphic; null draws with <see cref="Rendering.Material.DefaultUI"/>.</summary>
    public Material? Material { get; set; }

    public Material RenderMaterial => Material ?? Rendering.Material.DefaultUI;

    public virtual Texture MainTexture => Texture.White;

    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    public Canvas? Canvas => Canvas.Of(SceneObject);

    protected virtual MeshKind MeshKind => MeshKind.Quad;

    /// <summary>Adds this graphic's hit region and meshes for one camera (or the overlay).</summary>
    public void Draw(GraphicDrawContext context, List<DrawCommand> output)
    {
        if (HitRegion(context) is { } region) output.Add(region);
        AddMeshes(context, output);
    }

    protected virtual void AddMeshes(GraphicDrawContext context, List<DrawCommand> output)
    {
        var mesh = new UIMesh();
        PopulateMesh(mesh, RectTransform.Rect);
        if (ToScreen(mesh, context, MainTexture, MeshKind) is { } command) output.Add(command);
    }

    /// <summary>Fills the mesh of this graphic in local rect space; a plain graphic is a quad of its colour.</summary>
    protected virtual void PopulateMesh(UIMesh mesh, Rect rect) => ImageGeometry.Simple(mesh, rect, new Vector4(0, 0, 1, 1), Color);

    /// <summary>Projects a local mesh to a draw command, or null when it is empty or partly behind the camera.</summary>
    protected DrawMeshCommand? ToScreen(UIMesh mesh, GraphicDrawContext context, Texture texture, MeshKind kind)
    {
        if (mesh.Triangles.Count == 0) return null;
        var vertices = new DrawVertex[mesh.VertexCount];
        for (var i = 0; i < vertices.Length; i++)
        {
            if (context.Projector.Project(mesh.Positions[i]) is not { } screen) return null;
            var color = mesh.Colors[i];
            var uv = mesh.Uvs[i];
            vertices[i] = new DrawVertex(screen, new Vector2(uv.X, 1 - uv.Y), color.WithAlpha(color.A * context.GroupAlpha));
        }
        return new DrawMeshCommand(kind, texture, RenderMaterial, vertices, mesh.Triangles.ToArray(), this, context.Layer);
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

    protected override void Awake() => SceneObject.AddComponent<RectTransform>();
}
