using System.Collections;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Resource.Loaders;

namespace Gantry.Bench.Resource;

/// <summary>
/// The loaders over a built package: a synchronous load of a local template through its file and
/// bundle loaders (a bundle with one dependency), released and disposed by the next frame's
/// collector, so every operation reads both bundles from disk again; the same load taken back from
/// lingering; and a collector pass over 10 000 lingering loaders that are not due yet. The mean
/// time of a load gives the loads a second.
/// </summary>
[MemoryDiagnoser]
public class LoaderBenchmarks
{
    private const string Template = "ui/window.prefab";
    private const int LingeringCount = 10_000;

    private string root = null!;
    private HeadlessHost host = null!;
    private LoaderFactory factory = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "gantry-bench-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(root, "source");
        Write(source, "assets/ui/common/panel.mat", """{ "shader": "UI/Default" }""");
        Write(source, "assets/ui/window.prefab", """
            { "root": { "name": "Window", "children": [ { "name": "Title" }, { "name": "Body", "children": [ { "name": "Icon" } ] } ],
                        "components": [ { "type": "BenchMaterialHolder", "fields": { "material": { "asset": "ui/common/panel.mat" } } } ] } }
            """);
        Gantry.Engine.Serialization.Types.TypeRegistry.Component<BenchMaterialHolder>("BenchMaterialHolder").Field("material", h => h.material, (h, v) => h.material = v);
        host = BuiltGame.Start(root, source);
        factory = LoaderFactory.Instance!;
        // One pass disposes of the file loader and, through further levels, its bundle and the dependency.
        LoaderFactory.MaxDisposeCountPerFrame = 1;
    }

    /// <summary>The bundle files the template's load opens: its own and its dependency's.</summary>
    public string[] BundleFiles() =>
        Directory.GetFiles(Path.Combine(root, "package", "bundles", "android"), "*.k", SearchOption.AllDirectories);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public bool LoadAndReleaseTemplate()
    {
        var loader = LoaderFactory.LoadFile(Template, LoaderMode.Sync)!;
        LoaderFactory.ReleaseLoader(loader, gcNow: true);
        host.Step();
        return loader.IsDisposed;
    }

    [Benchmark]
    public bool LoadAndReleaseLingeringTemplate()
    {
        var loader = LoaderFactory.LoadFile(Template, LoaderMode.Sync)!;
        LoaderFactory.ReleaseLoader(loader);
        return loader.IsSuccess;
    }

    [GlobalSetup(Target = nameof(CollectorPassOverLingeringLoaders))]
    public void SetupLingering()
    {
        Setup();
        LoaderFactory.DefaultLingerTime = 3600;
        for (var i = 0; i < LingeringCount; i++)
            LoaderFactory.ReleaseLoader(factory.GetLoader<ReadyLoader>($"lingering/{i}", null, LoaderMode.Sync, canDispose: true));
    }

    [Benchmark]
    public int CollectorPassOverLingeringLoaders()
    {
        factory.DoGarbageCollect();
        return factory.UnUsesLoaders.Count;
    }

    private static void Write(string folder, string path, string content)
    {
        var full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
    }

    /// <summary>A loader that completes at once, so the collector has plain loaders to walk.</summary>
    public sealed class ReadyLoader : BaseLoader
    {
        protected override IEnumerator CoLoad()
        {
            OnFinish(Url);
            yield break;
        }
    }

    public sealed class BenchMaterialHolder : Gantry.Engine.Scene.Behaviour
    {
        public Gantry.Engine.Rendering.Materials.Material? material;
    }
}
