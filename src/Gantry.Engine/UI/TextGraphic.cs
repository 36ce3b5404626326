using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Fonts;
using Gantry.Engine.Rendering;

namespace Gantry.Engine.UI;

/// <summary>
/// A graphic that draws a text in its rect through a <see cref="TextGenerator"/>. Layout uses font
/// metrics at <see cref="FontSize"/> in rect units, so line breaks are the same whatever the
/// screen; glyphs are rasterized at the size they take on screen, so text stays sharp when the
/// canvas is scaled. <see cref="Generator"/> holds the quads of the last fill.
/// </summary>
public abstract class TextGraphic : Graphic
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 14f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rect's width; off, each line runs on past it.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    public TextGenerator Generator { get; } = new();

    /// <summary>Lines the current text takes in the current rect.</summary>
    public int LineCount => Fill(1f).LineCount;

    public float PreferredWidth => TextGenerator.GetPreferredWidth(Text, GenerationSettings(Vector2.Zero, 1f));

    public float PreferredHeight => Fill(1f).Layout.Height;

    protected override MeshKind MeshKind => MeshKind.Text;

    /// <summary>How many quads are drawn, counted from the first; the rest are laid out but hidden.</summary>
    protected virtual int DrawnQuadLimit => int.MaxValue;

    /// <summary>The settings this text fills a rect of the given size with.</summary>
    public abstract TextGenerationSettings GenerationSettings(Vector2 extents, float scaleFactor);

    protected TextGenerator Fill(float scaleFactor)
    {
        Generator.Populate(Text, GenerationSettings(RectTransform.Rect.Size, scaleFactor));
        return Generator;
    }

    protected override void AddMeshes(GraphicDrawContext context, List<DrawCommand> output)
    {
        var generator = Fill(context.Projector.PixelsPerUnit(RectTransform.Rect.Center));
        var meshes = new Dictionary<Texture, UIMesh>();
        var drawn = Math.Min(generator.QuadPages.Count, DrawnQuadLimit);
        for (var quad = 0; quad < drawn; quad++)
        {
            if (generator.QuadPages[quad] is not { } page) continue;
            if (!meshes.TryGetValue(page, out var mesh)) meshes[page] = mesh = new UIMesh();
            AddQuad(mesh, generator.Verts, quad * 4);
        }
        foreach (var (page, mesh) in meshes)
        {
            if (ToScreen(mesh, context, page, MeshKind) is { } command) output.Add(command);
        }
    }

    private static void AddQuad(UIMesh mesh, IReadOnlyList<UIVertex> verts, int first)
    {
        var start = mesh.VertexCount;
        for (var i = first; i < first + 4; i++) mesh.AddVertex(verts[i].Position, verts[i].Uv, verts[i].Color);
        mesh.AddTriangle(start, start + 1, start + 2);
        mesh.AddTriangle(start + 2, start + 3, start);
    }
}
