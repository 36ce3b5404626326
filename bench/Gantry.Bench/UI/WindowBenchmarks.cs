using BenchmarkDotNet.Attributes;
using Gantry.Lua;

namespace Gantry.Bench.UI;

/// <summary>
/// A script opening, showing and destroying a window of 50 image widgets through the UI facade,
/// with a Lua table that answers every lifecycle call, then one frame so the window is really gone.
/// The template lives in a bundle built by the content builder. The baseline is the frame alone,
/// so the difference is the window's cost; windows a second is the reciprocal of that.
/// </summary>
[MemoryDiagnoser]
[OperationsPerSecond]
public class WindowBenchmarks
{
    private const int WidgetCount = 50;

    private UIBenchHost ui = null!;
    private LuaFunction cycle = null!;

    [GlobalSetup]
    public void Setup()
    {
        ui = new UIBenchHost(new Dictionary<string, string> { ["bench/widgetwindow.prefab"] = WindowTemplate() });
        var lua = ui.Lua;
        lua.DoString("""
            Win = {}
            Win.__index = Win
            function Win:OnCtorEnd(id, controller) self.id = id end
            function Win:OnInitEnd() end
            function Win:OnOpenEnd() end
            function Win:OnBeforeDestroy() end
            function Win:OnDestroyStart() end
            function cycle()
              local id = UIUtils.CreateUIWindow("bench/widgetwindow", setmetatable({}, Win), false, 10, false, false, 0)
              UIUtils.SetUIVisible(id, true, false)
              UIUtils.DestroyUI(id)
            end
            """, "=bench");
        cycle = lua.GetFunction("cycle")!;
        ui.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        cycle.Dispose();
        ui.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Frame() => ui.Host.Step();

    [Benchmark]
    public void CreateShowDestroyWindow()
    {
        cycle.Call();
        ui.Host.Step();
    }

    private static string WindowTemplate()
    {
        var widgets = string.Join(",", Enumerable.Range(0, WidgetCount).Select(i => $$"""
            { "name": "Widget{{i}}", "layer": "UI", "transform": { "rect": true, "sizeDelta": [40, 40], "anchoredPosition": [{{i * 10}}, 0] },
              "components": [ { "type": "Image", "fields": { "color": [0, 0, 1, 1] } } ] }
            """));
        return $$"""
            { "root": { "name": "WidgetWindow", "layer": "UI", "transform": { "rect": true },
              "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" }, { "type": "GraphicRaycaster" } ],
              "children": [ { "name": "Root", "tag": "UINode", "layer": "UI", "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                "children": [ {{widgets}} ] } ] } }
            """;
    }
}
