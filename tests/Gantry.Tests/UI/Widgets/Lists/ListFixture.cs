using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Masks;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI.Widgets.Lists;

/// <summary>
/// A headless engine with a 1920 x 1080 overlay canvas, an event system and a simulated mouse, and
/// looping lists whose cells a C# stand-in for the scripts makes and records: every bind is noted
/// in <see cref="Binds"/>, every new cell in <see cref="Created"/>.
/// </summary>
internal sealed class ListFixture : IDisposable
{
    public ListFixture()
    {
        Host = new HeadlessHost();
        (Mouse, Canvas) = HeadlessUIScene.Build(Host, 1920, 1080);
        Log = EngineLog.Capture();
    }

    public HeadlessHost Host { get; }

    public SimulatedInput Mouse { get; }

    public Transform Canvas { get; }

    public LogCapture Log { get; }

    public List<int> Binds { get; } = [];

    public List<SceneObject> Created { get; } = [];

    /// <summary>Clips every new cell carries on a legacy animation component.</summary>
    public List<AnimationClip> CellClips { get; } = [];

    /// <summary>When false the stand-in answers requests for new cells with nothing.</summary>
    public bool MakesCells { get; set; } = true;

    /// <summary>
    /// A list at (100, 100) on the screen, <paramref name="view"/> long on its axis and 400 across,
    /// whose cells are <paramref name="cell"/> long with <paramref name="spacing"/> between them, laid
    /// out by a line group, or by a grid of <paramref name="columns"/> when above 0.
    /// </summary>
    public LoopScrollRect NewList(bool vertical = true, float view = 350, float cell = 80, float spacing = 20, int columns = 0)
    {
        var list = BuildList(Canvas, vertical, view, cell, spacing, columns);
        list.onCellChanged.AddListener((index, bound) => Answer(list, index, bound, vertical, cell));
        Host.Step();
        return list;
    }

    /// <summary>The list of <see cref="NewList"/> under <paramref name="parent"/>, without anyone answering its cell requests.</summary>
    public static LoopScrollRect BuildList(Transform parent, bool vertical = true, float view = 350, float cell = 80, float spacing = 20, int columns = 0)
    {
        var size = vertical ? new Vector2(400, view) : new Vector2(view, 400);
        var listObject = Element(vertical ? "VerticalList" : "HorizontalList", parent, new Vector2(100, 100), size);
        listObject.AddComponent<Image>();
        listObject.AddComponent<RectClip>();
        LoopScrollRect list = vertical ? listObject.AddComponent<LoopVerticalScrollRect>() : listObject.AddComponent<LoopHorizontalScrollRect>();
        list.horizontal = !vertical;
        list.vertical = vertical;
        list.content = NewContent(listObject.RectTransform!, vertical, cell, spacing, columns);
        return list;
    }

    /// <summary>A paged view of one 600 x 400 page at (100, 100): <paramref name="pages"/> such pages side by side (or stacked), with a corrector.</summary>
    public static ScrollRectCorrector BuildPagedView(Transform parent, bool vertical = false, float pagePivotY = 0.5f, int pages = 5)
    {
        var view = Element("PagedView", parent, new Vector2(100, 100), new Vector2(600, 400));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        var content = new SceneObject("Content", withRect: true);
        content.Transform.SetParent(view.Transform, keepWorldPose: false);
        var rect = content.RectTransform!;
        rect.AnchorMin = vertical ? new Vector2(0, 1) : Vector2.Zero;
        rect.AnchorMax = vertical ? Vector2.One : new Vector2(0, 1);
        rect.Pivot = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        HorizontalOrVerticalLayoutGroup group = vertical ? content.AddComponent<VerticalLayoutGroup>() : content.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var fitter = content.AddComponent<ContentSizeFitter>();
        if (vertical) fitter.VerticalFit = FitMode.PreferredSize;
        else fitter.HorizontalFit = FitMode.PreferredSize;
        for (var i = 0; i < pages; i++) AddPage(rect, pagePivotY);
        scroll.Content = rect;
        var corrector = view.AddComponent<ScrollRectCorrector>();
        corrector.content = content;
        corrector.scorllRect = scroll;
        return corrector;
    }

    public static void AddPage(RectTransform content, float pivotY)
    {
        var page = new SceneObject("Page" + content.ChildCount, withRect: true);
        page.Transform.SetParent(content, keepWorldPose: false);
        page.RectTransform!.Pivot = new Vector2(0.5f, pivotY);
        page.AddComponent<Image>();
        page.AddComponent<CanvasGroup>();
        var layout = page.AddComponent<LayoutElement>();
        layout.PreferredWidth = 600;
        layout.PreferredHeight = 400;
    }

    /// <summary>The bound items, as the content's cells show them from first to last.</summary>
    public static (int Start, int End) Window(LoopScrollRect list) => (list.itemTypeStart, list.itemTypeEnd);

    public static SceneObject Element(string name, Transform parent, Vector2 lowerLeft, Vector2 size)
    {
        var element = new SceneObject(name, withRect: true);
        element.Transform.SetParent(parent, keepWorldPose: false);
        var rect = element.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = lowerLeft;
        return element;
    }

    /// <summary>Presses at <paramref name="from"/>, moves through each point a frame at a time, and releases at the last.</summary>
    public void Drag(Vector2 from, params Vector2[] path)
    {
        Mouse.MoveMouse(from);
        Host.Step();
        Mouse.PressMouse();
        Host.Step();
        foreach (var point in path)
        {
            Mouse.MoveMouse(point);
            Host.Step();
        }
        Mouse.ReleaseMouse();
        Host.Step();
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }

    private static RectTransform NewContent(RectTransform list, bool vertical, float cell, float spacing, int columns)
    {
        var content = new SceneObject("Content", withRect: true);
        content.Transform.SetParent(list, keepWorldPose: false);
        var rect = content.RectTransform!;
        rect.AnchorMin = vertical ? new Vector2(0, 1) : Vector2.Zero;
        rect.AnchorMax = vertical ? Vector2.One : new Vector2(0, 1);
        rect.Pivot = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        var fitter = content.AddComponent<ContentSizeFitter>();
        if (vertical) fitter.VerticalFit = FitMode.PreferredSize;
        else fitter.HorizontalFit = FitMode.PreferredSize;
        if (columns > 0)
        {
            var grid = content.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(cell, cell);
            grid.Spacing = new Vector2(spacing, spacing);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = columns;
            return rect;
        }
        HorizontalOrVerticalLayoutGroup line = vertical ? content.AddComponent<VerticalLayoutGroup>() : content.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = spacing;
        line.ChildForceExpandHeight = line.ChildForceExpandWidth = false;
        return rect;
    }

    /// <summary>A cell whose preferred length on the list's axis is <paramref name="cell"/>.</summary>
    public static SceneObject NewCell(string name, bool vertical, float cell)
    {
        var made = new SceneObject(name, withRect: true);
        made.AddComponent<Image>();
        var layout = made.AddComponent<LayoutElement>();
        if (vertical) layout.PreferredHeight = cell;
        else layout.PreferredWidth = cell;
        return made;
    }

    private void Answer(LoopScrollRect list, int index, SceneObject? bound, bool vertical, float cell)
    {
        Binds.Add(index);
        if (bound is not null || !MakesCells) return;
        var made = NewCell("Cell" + Created.Count, vertical, cell);
        if (CellClips.Count > 0)
        {
            var animation = made.AddComponent<LegacyAnimation>();
            animation.PlayAutomatically = false;
            foreach (var clip in CellClips) animation.AddClip(clip, clip.Name);
        }
        Created.Add(made);
        list.tempNewCell = made;
    }
}
