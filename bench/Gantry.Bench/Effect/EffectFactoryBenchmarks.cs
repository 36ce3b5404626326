using BenchmarkDotNet.Attributes;
using Gantry.Effect;
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Tools.Build;

namespace Gantry.Bench.Effect;

/// <summary>
/// Creating and releasing pooled effects of one template whose pool is warm: 1 000 synchronous
/// creates (each spawns an instance from the pool and runs its callback), then 1 000 releases
/// (each resets the controller and despawns it). The mean over 1 000 gives one create/release pair.
/// </summary>
[MemoryDiagnoser]
public class EffectFactoryBenchmarks
{
    private const string Template = "effects/spark.prefab";
    private const int Count = 1_000;

    private readonly EffectController[] created = new EffectController[Count];
    private string root = null!;
    private HeadlessHost host = null!;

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
        // Warm the pool: every instance the benchmark spawns already exists, initialised.
        EffectFactory.DefaultCullAbove = Count;
        CreateAndReleaseAll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EffectFactory.Instance?.Destroy();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void CreateAndReleaseAll()
    {
        for (var i = 0; i < Count; i++) created[i] = EffectFactory.CreateEffectSync(Template)!;
        for (var i = 0; i < Count; i++) EffectFactory.ReleaseEffect(created[i].Eid);
    }
}
