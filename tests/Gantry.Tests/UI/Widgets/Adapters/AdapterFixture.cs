using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Masks;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Widgets.Adapters;

namespace Gantry.Tests.UI.Widgets.Adapters;

/// <summary>
/// A window (Lua "w", id in "win") holding a vertical list of Lua cells 400 wide and 350 high whose
/// viewport clips its content; the list is the Lua global "list". The Lua cell functions record
/// "create n", "update n" and "hide n" into <c>calls</c>, and each cell's table keeps its item number.
/// </summary>
internal sealed class AdapterFixture : IDisposable
{
    public const string CellScript = """
        Cell = {}
        Cell.__index = Cell
        function Cell.new(n) return setmetatable({ n = n }, Cell) end
        function onCreate(n) record("create", n) return UIUtils.CreateOSALCell("test/childpanel", Cell.new(n), win) end
        function onUpdate(n, cell) record("update", n) cell.n = n end
        function onHide(n, cell) record("hide", n) end
        """;

    public AdapterFixture()
    {
        Window.Run(WindowScripts.Prelude);
        Window.Run("""w = Win.new("w") win = UIUtils.CreateUIWindow("test/plainwindow", w, true, 0, false, false, 0)""");
        Window.Run(CellScript);
        ClearCalls();
    }

    public WindowFixture Window { get; } = new();

    public Transform WindowRoot => Window.Factory.GetUI(Window.Get<int>("win"))!.gameObject!.Transform.Find("Root")!;

    /// <summary>A new list not yet started (it starts at the next step), set as "list" in Lua.</summary>
    public OSALScrollView NewList(SizeMode mode, float spacing = 20, float defaultItemSize = 80)
    {
        var list = NewView<OSALScrollView>(new Vector2(400, 350), spacing);
        list.sizeMode = mode;
        list.Parameters.DefaultItemSize = defaultItemSize;
        return list;
    }

    /// <summary>A new vertical grid of 120 x 80 Lua cells, three to a row 10 apart, rows 10 apart, set as "list" in Lua.</summary>
    public OSALGridView NewGrid(float height = 350)
    {
        var grid = NewView<OSALGridView>(new Vector2(400, height), spacing: 10);
        grid.Parameters.CellSpacing = 10;
        return grid;
    }

    private T NewView<T>(Vector2 size, float spacing) where T : Behaviour, IOSAL, new()
    {
        var viewObject = Element("List", WindowRoot, size);
        viewObject.AddComponent<Image>();
        var viewport = Element("Viewport", viewObject.Transform, Vector2.Zero);
        var viewportRect = viewport.RectTransform!;
        viewportRect.AnchorMin = Vector2.Zero;
        viewportRect.AnchorMax = Vector2.One;
        viewport.AddComponent<RectClip>();
        var content = Element("Content", viewport.Transform, Vector2.Zero);
        var view = viewObject.AddComponent<T>();
        view.ListParameters.Viewport = viewportRect;
        view.ListParameters.Content = content.RectTransform;
        view.ListParameters.Spacing = spacing;
        Window.Lua.SetPath("list", view);
        return view;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Window.Host.Step();
    }

    public string Calls() => Window.Get<string>("callList()")!;

    public void ClearCalls() => Window.Run("calls = {}");

    /// <summary>The item numbers (from 1) the visible holders show, first to last.</summary>
    public static List<int> Shown(OSALScrollView list) =>
        Enumerable.Range(0, list.VisibleItemsCount).Select(i => list.GetItemViewsHolder(i)!.ItemIndex + 1).ToList();

    public void Dispose() => Window.Dispose();

    private static SceneObject Element(string name, Transform parent, Vector2 size)
    {
        var element = new SceneObject(name, withRect: true);
        element.Transform.SetParent(parent, keepWorldPose: false);
        element.RectTransform!.SizeDelta = size;
        return element;
    }
}

/// <summary>A layout element of a fixed preferred height that counts how often layouts ask it for its vertical input.</summary>
internal sealed class LayoutProbe : Behaviour, ILayoutElement
{
    public int VerticalInputs { get; private set; }

    public float Height { get; set; } = 130;

    public float MinWidth => -1;

    public float PreferredWidth => -1;

    public float FlexibleWidth => -1;

    public float MinHeight => -1;

    public float PreferredHeight => Height;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 1;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() => VerticalInputs++;
}
