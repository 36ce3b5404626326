using BenchmarkDotNet.Attributes;
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Runtime;
using Gantry.Tools.Build;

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

    private readonly string root = Path.Combine(Path.GetTempPath(), "gantry-bench", Guid.NewGuid().ToString("N"));
    private HeadlessHost host = null!;
    private LuaFunction cycle = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        var package = BuildContent();
        host = new HeadlessHost(new AppOptions { DocumentsFolder = Path.Combine(root, "documents"), PackageFolder = package });
        ResModule.Init();
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(package, "bundles", "android", "patch_info")))!;
        ResProviderManager.Instance!.InitWithPatchInfo(ProviderType.App, packaged);
        ResProviderManager.Instance.LinkAll(packaged);
        AssetBundleManager.Instance!.LoadManifest();
        var camera = new SceneObject("_UICamera").AddComponent<Camera>();
        camera.Orthographic = true;
        LuaModule.Instance!.PreInit();
        var lua = LuaModule.Instance.lua!;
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
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        cycle.Dispose();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Frame() => host.Step();

    [Benchmark]
    public void CreateShowDestroyWindow()
    {
        cycle.Call();
        host.Step();
    }

    private string BuildContent()
    {
        var source = Path.Combine(root, "source");
        var widgets = string.Join(",", Enumerable.Range(0, WidgetCount).Select(i => $$"""
            { "name": "Widget{{i}}", "layer": "UI", "transform": { "rect": true, "sizeDelta": [40, 40], "anchoredPosition": [{{i * 10}}, 0] },
              "components": [ { "type": "Image", "fields": { "color": [0, 0, 1, 1] } } ] }
            """));
        var template = $$"""
            { "root": { "name": "WidgetWindow", "layer": "UI", "transform": { "rect": true },
              "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" }, { "type": "GraphicRaycaster" } ],
              "children": [ { "name": "Root", "tag": "UINode", "layer": "UI", "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                "children": [ {{widgets}} ] } ] } }
            """;
        var path = Path.Combine(source, "assets", "ui", "bench", "widgetwindow.prefab");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, template);
        var package = Path.Combine(root, "package");
        ContentBuilder.Build(source, package, null);
        return package;
    }
}
