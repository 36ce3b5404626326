using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;

namespace Gantry.Engine.UI;

/// <summary>
/// A graphic that draws a text in its rect through a <see cref="TextGenerator"/>. Layout uses font
/// metrics at <see cref="FontSize"/> in rect units, so line breaks are the same whatever the
/// screen; glyphs are rasterized at the size they take on screen, so text stays sharp when the
/// canvas is scaled. <see cref="Generator"/> holds the quads of the last fill. For layout it
/// answers its preferred size (the unwrapped width, the height of its lines at the current width);
/// a change that can change that size, its rect's width included, queues the layout it is in.
/// A text holds at most <see cref="MaxTextLength"/> characters.
/// </summary>
public abstract class TextGraphic : Graphic, ILayoutElement
{
    /// <summary>The most characters (UTF-16 units, markup included) a text holds; a longer one is cut there with a warning naming the object.</summary>
    public const int MaxTextLength = 16_384;

    private string text = "";
    private float fontSize = 14f;
    private bool wrap = true;
    private float lineSpacing = 1f;

    [Stored("text")]
    public string Text
    {
        get => text;
        set => SetSizing(ref text, Capped(value ?? ""));
    }

    [Stored("fontSize")]
    public float FontSize
    {
        get => fontSize;
        set => SetSizing(ref fontSize, value);
    }

    [Stored("alignment")]
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rect's width; off, each line runs on past it.</summary>
    [Stored("wrap")]
    public bool Wrap
    {
        get => wrap;
        set => SetSizing(ref wrap, value);
    }

    [Stored("lineSpacing")]
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetSizing(ref lineSpacing, value);
    }

    public TextGenerator Generator { get; } = new();

    /// <summary>Lines the current text takes in the current rect.</summary>
    public int LineCount => LaidOut().LineCount;

    public float PreferredWidth => WidthOf(Text);

    /// <summary>How wide a text would run on one line in this text's font and size, markup excluded.</summary>
    public float WidthOf(string text) => TextGenerator.GetPreferredWidth(text, GenerationSettings(Vector2.Zero, 1f));

    public float PreferredHeight => LaidOut().Layout.Height;

    float ILayoutElement.MinWidth => 0;

    float ILayoutElement.MinHeight => 0;

    float ILayoutElement.FlexibleWidth => -1;

    float ILayoutElement.FlexibleHeight => -1;

    int ILayoutElement.LayoutPriority => 0;

    protected override MeshKind MeshKind => MeshKind.Text;

    /// <summary>How many quads are drawn, counted from the first; the rest are laid out but hidden.</summary>
    protected virtual int DrawnQuadLimit => int.MaxValue;

    /// <summary>The settings this text fills a rect of the given size with.</summary>
    public abstract TextGenerationSettings GenerationSettings(Vector2 extents, float scaleFactor);

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    protected TextGenerator Fill(float scaleFactor)
    {
        Generator.Populate(Text, GenerationSettings(RectTransform.Rect.Size, scaleFactor));
        return Generator;
    }

    private TextGenerator LaidOut()
    {
        Generator.LayOut(Text, GenerationSettings(RectTransform.Rect.Size, 1f));
        return Generator;
    }

    private string Capped(string value)
    {
        if (value.Length <= MaxTextLength) return value;
        // A cut between the halves of a surrogate pair would leave half a character.
        var length = char.IsHighSurrogate(value[MaxTextLength - 1]) ? MaxTextLength - 1 : MaxTextLength;
        EngineLog.Warning($"Text on {Name}: {value.Length} characters cut to the limit of {MaxTextLength}", this);
        return value[..length];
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

    protected override void OnEnable()
    {
        base.OnEnable();
        MarkLayout();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        MarkLayout();
    }

    // A new width can change the height the lines take.
    protected override void OnRectSizeChanged()
    {
        base.OnRectSizeChanged();
        MarkLayout();
    }

    /// <summary>Sets a field that can change the preferred size, queueing the layout when it changes.</summary>
    protected void SetSizing<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkLayout();
    }

    private void MarkLayout()
    {
        if (IsAttached) LayoutRebuilder.MarkLayoutForRebuild(SceneObject.RectTransform);
    }

    private static void AddQuad(UIMesh mesh, IReadOnlyList<UIVertex> verts, int first)
    {
        var start = mesh.VertexCount;
        for (var i = first; i < first + 4; i++) mesh.AddVertex(verts[i].Position, verts[i].Uv, verts[i].Color);
        mesh.AddTriangle(start, start + 1, start + 2);
        mesh.AddTriangle(start + 2, start + 3, start);
    }
}
