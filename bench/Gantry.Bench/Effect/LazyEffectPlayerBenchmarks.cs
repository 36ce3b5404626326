using BenchmarkDotNet.Attributes;
using Gantry.Effect;
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Tools.Build;

namespace Gantry.Bench.Effect;

/// <summary>
/// A window of 200 widgets, each with a lazy effect player of one template whose pool is warm:
/// hiding the window (its players give their effects back at the end of the frame) and showing it
/// again (each player spawns one from the pool and adopts it). The mean is per player.
/// </summary>
[MemoryDiagnoser]
public class LazyEffectPlayerBenchmarks
{
    private const string Template = "effects/spark.prefab";
    private const int Players = 200;

    private string root = null!;
    private HeadlessHost host = null!;
    private SceneObject window = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "gantry-bench-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(root, "source");
        var file = Path.Combine(source, "assets", "effects", "spark.prefab");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """
            { "root": { "name": "Spark", "components": [ { "type": "EffectController", "fields": { "LifeTime": 10 } } ],
              "children": [ { "name": "Glow" }, { "name": "Sparks" } ] } }
            """);
        var package = Path.Combine(root, "package");
        ContentBuilder.Build(source, package);
        host = new HeadlessHost(new AppOptions { DocumentsFolder = Path.Combine(root, "documents"), PackageFolder = package });
        ResModule.Init();
        var index = ResProviderManager.Instance!;
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(package, "bundles", "android", ContentBuilder.PackagedFileList)))!;
        index.InitWithPatchInfo(ProviderType.App, packaged);
        index.LinkAll(packaged);
        AssetBundleManager.Instance!.LoadManifest();
        EffectFactory.DefaultCullAbove = Players;
        window = new SceneObject("Window", withRect: true);
        window.AddComponent<Canvas>().SortOrder = 5;
        window.SetActive(false);
        for (var i = 0; i < Players; i++)
        {
            var widget = new SceneObject("Widget" + i, withRect: true);
            widget.Transform.SetParent(window.Transform, keepWorldPose: false);
            var player = widget.AddComponent<LazyEffectPlayer>();
            (player.EffectPath, player.IsSync, player.IsSetOrder) = (Template, true, true);
        }
        // Warm the pool: every instance a show spawns already exists, initialised.
        HideAndShow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EffectFactory.Instance?.Destroy();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Players)]
    public void HideAndShow()
    {
        window.SetActive(true);
        host.Step();
        window.SetActive(false);
        host.Step();
    }
}
