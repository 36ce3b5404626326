/*
 * Builds a window from two templates and a Lua script, then times engine steps with and without
 * moving the list's content. Setup runs the script, whose window registers a cell callback and
 * sets the item total, and then keeps the list component for the benchmarks. ScrollFrame only
 * shifts the content; the list answers by calling back into Lua, which makes a cell or rebinds
 * one. The scroll position and direction carry over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Bench.UI;

/// <summary>
/// Fast scrolling through a looping list of 10 000 items whose cells are Lua UIs: each frame moves
/// the content 300 units (three cells of 100 leave and three arrive, each rebound by one Lua call),
/// turning round near either end. The baseline is the same window's frame without scrolling.
/// </summary>
[MemoryDiagnoser]
public class LoopListBenchmarks
{
    /// <summary>
    /// The script passes the same total as a literal 10000 to SetTotalCount, so change both
    /// together, or ScrollFrame will turn at the wrong end.
    /// </summary>
    private const int ItemCount = 10_000;
    /// <summary>
    /// A cell is 80 high and the layout spacing is 20, so 300 units are exactly three cells.
    /// </summary>
    private const float StepPerFrame = 300;

    private UIBenchHost ui = null!;
    private LoopScrollRect list = null!;
    private float direction = 1;

    [GlobalSetup]
    public void Setup()
    {
        ui = new UIBenchHost(new Dictionary<string, string>
        {
            ["bench/loopwindow.prefab"] = WindowTemplate,
            ["bench/loopcell.prefab"] = CellTemplate,
        });
        // OnCell gets nil when the list has no cell to reuse and creates one; otherwise it only
        // changes the item on the existing cell's table. The counters are Lua globals so that
        // Cleanup can read them by name.
        ui.Lua.DoString("""
            binds, made = 0, 0
            Cell = {}
            Cell.__index = Cell
            Win = {}
            Win.__index = Win
            function Win:OnCtorEnd(id, controller)
              self.id = id
              self.list = controller:GetCom(17, "Loop", true)
              controller:AddLoopScrollRectOnCellChanged(self.list, Win.OnCell)
            end
            function Win:OnInitEnd() self.list:SetTotalCount(10000) end
            function Win:OnCell(list, cell, item)
              if cell == nil then
                UIUtils.CreateUILoopCell("bench/loopcell", setmetatable({ item = item }, Cell), 0, 0, list, self.id)
                made = made + 1
              else
                cell.item = item
                binds = binds + 1
              end
            end
            UIUtils.CreateUIWindow("bench/loopwindow", setmetatable({}, Win), true, 10, false, false, 0)
            """, "=bench");
        // The lookup relies on the script above having already created the window.
        list = SceneWorld.RequireCurrent().FindActive<LoopVerticalScrollRect>()!;
        ui.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The counters live in the Lua state, so they are read before the host is disposed; they
        // cover every call since setup, not one measured frame.
        Console.WriteLine($"// {ui.Lua.GetPath("binds")} Lua binds of reused cells, {ui.Lua.GetPath("made")} cells made for {ItemCount} items");
        ui.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Frame() => ui.Host.Step();

    [Benchmark]
    public void ScrollFrame()
    {
        // Turns back once the end index reaches 9990 and forward once the start index is 10 or
        // less; anywhere between, the last direction holds.
        if (list.itemTypeEnd >= ItemCount - 10) direction = -1;
        else if (list.itemTypeStart <= 10) direction = 1;
        list.content!.AnchoredPosition += new Vector2(0, direction * StepPerFrame);
        ui.Host.Step();
    }

    private const string WindowTemplate = """
        { "root": { "name": "LoopWindow", "layer": "UI", "transform": { "rect": true },
          "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" }, { "type": "GraphicRaycaster" } ],
          "children": [ { "name": "Root", "tag": "UINode", "layer": "UI", "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            "children": [ { "name": "Loop", "id": 1, "layer": "UI", "transform": { "rect": true, "sizeDelta": [400, 700] },
              "components": [ { "type": "Image" }, { "type": "RectClip" },
                { "type": "LoopVerticalScrollRect", "fields": { "content": { "ref": 2 }, "horizontal": false, "movementType": 0 } } ],
              "children": [ { "name": "Content", "id": 2, "layer": "UI",
                "transform": { "rect": true, "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0] },
                "components": [ { "type": "VerticalLayoutGroup", "fields": { "spacing": 20, "childForceExpandWidth": false, "childForceExpandHeight": false } },
                  { "type": "ContentSizeFitter", "fields": { "verticalFit": 2 } } ] } ] } ] } ] } }
        """;

    private const string CellTemplate = """
        { "root": { "name": "LoopCell", "layer": "UI", "transform": { "rect": true, "sizeDelta": [400, 80] },
          "components": [ { "type": "Image", "fields": { "color": [0.2, 0.3, 0.5, 1] } } ],
          "children": [ { "name": "Label", "layer": "UI", "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            "components": [ { "type": "Label", "fields": { "text": "item" } } ] } ] } }
        """;
}
