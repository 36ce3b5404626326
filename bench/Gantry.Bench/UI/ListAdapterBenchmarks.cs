/*
 * Drives a long scroll list whose cells are created and bound by Lua callbacks. Setup registers
 * the two prefabs, lets a Lua script create the window and attach the callbacks, then finds the
 * list and its controller in the scene and fills it once. Both benchmarks go through that
 * controller, and the script's global counters are printed at the end to show how many cells
 * served the items.
 */
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Scene;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Adapters;

namespace Gantry.Bench.UI;

/// <summary>
/// A cached-size list of Lua cells driven through its window's controller: a reset to 5 000 items
/// (every visible cell bound again by one Lua call each, then the size settlement) and one scroll to
/// an item far away (the cells arriving there bound by Lua).
/// </summary>
[MemoryDiagnoser]
public class ListAdapterBenchmarks
{
    private const int ItemCount = 5_000;

    private UIBenchHost ui = null!;
    private OSALScrollView list = null!;
    private UIController controller = null!;
    private int target = ItemCount / 2;

    [GlobalSetup]
    public void Setup()
    {
        ui = new UIBenchHost(new Dictionary<string, string>
        {
            ["bench/adapterwindow.prefab"] = WindowTemplate,
            ["bench/adaptercell.prefab"] = CellTemplate,
        });
        // OnCtorEnd attaches the callbacks while the window is being created: the first makes a
        // cell for item n, the second gives an existing cell a new n. The script must finish
        // before the lookup below, which expects the list to be in the scene.
        ui.Lua.DoString("""
            binds, made = 0, 0
            Win = {}
            Win.__index = Win
            function Win:OnCtorEnd(id, controller)
              self.id = id
              controller:OSALSetCallback(controller:GetCom(29, "List", true),
                function(n) made = made + 1 return UIUtils.CreateOSALCell("bench/adaptercell", { n = n }, self.id) end,
                function(n, cell) cell.n = n binds = binds + 1 end, nil)
            end
            UIUtils.CreateUIWindow("bench/adapterwindow", setmetatable({}, Win), true, 10, false, false, 0)
            """, "=bench");
        list = SceneWorld.RequireCurrent().FindActive<OSALScrollView>()!;
        controller = list.SceneObject.GetComponentInParent<UIController>()!;
        ui.Host.Step();
        // Fills the list before measurement, because the scroll benchmark sets no items itself and
        // needs its targets to exist.
        ResetDynamicCacheList();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The leading slashes make the line read as a comment in the benchmark log.
        Console.WriteLine($"// {ui.Lua.GetPath("binds")} Lua binds, {ui.Lua.GetPath("made")} cells made for {ItemCount} items");
        ui.Dispose();
    }

    [Benchmark]
    public void ResetDynamicCacheList() => controller.OSALResetItems(list, ItemCount);

    [Benchmark]
    public void ScrollToFarItem()
    {
        // The target starts at 2500, so the first call scrolls to 10 and the next back to 2500;
        // each call therefore makes a long jump.
        target = target == ItemCount / 2 ? 10 : ItemCount / 2;
        controller.OSALScrollTo(list, target, 0, 0, 0, false);
    }

    /// <summary>
    /// The name List must match the GetCom call in the script, and references 1 and 2 resolve to
    /// Viewport and Content. At a height of 700, with items of 80 and spacing of 20, about seven
    /// items are visible at once.
    /// </summary>
    private const string WindowTemplate = """
        { "root": { "name": "AdapterWindow", "layer": "UI", "transform": { "rect": true },
          "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" }, { "type": "GraphicRaycaster" } ],
          "children": [ { "name": "Root", "tag": "UINode", "layer": "UI", "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            "children": [ { "name": "List", "layer": "UI", "transform": { "rect": true, "sizeDelta": [400, 700] },
              "components": [ { "type": "Image" },
                { "type": "OSALScrollView", "fields": { "viewport": { "ref": 1 }, "content": { "ref": 2 }, "sizeMode": 1, "spacing": 20, "defaultItemSize": 80 } } ],
              "children": [ { "name": "Viewport", "id": 1, "layer": "UI", "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                "components": [ { "type": "RectClip" } ],
                "children": [ { "name": "Content", "id": 2, "layer": "UI", "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ] } ] } ] } ] } }
        """;

    /// <summary>
    /// The cell's height of 80 equals the list's defaultItemSize, so the size assumed for unseen
    /// items agrees with the prefab.
    /// </summary>
    private const string CellTemplate = """
        { "root": { "name": "AdapterCell", "layer": "UI", "transform": { "rect": true, "sizeDelta": [400, 80] },
          "components": [ { "type": "Image", "fields": { "color": [0.2, 0.3, 0.5, 1] } } ],
          "children": [ { "name": "Label", "layer": "UI", "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            "components": [ { "type": "Label", "fields": { "text": "item" } } ] } ] } }
        """;
}
