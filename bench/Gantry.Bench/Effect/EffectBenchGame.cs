using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Tools.Build;

namespace Gantry.Bench.Effect;

/// <summary>A built game in a temp folder whose packaged storage holds the effect "effects/spark.prefab", booted headless with the loaders.</summary>
internal sealed class EffectBenchGame : IDisposable
{
    public const string Spark = "effects/spark.prefab";

    private readonly string root = Path.Combine(Path.GetTempPath(), "gantry-bench-" + Guid.NewGuid().ToString("N"));

    public EffectBenchGame()
    {
        var source = Path.Combine(root, "source");
        var file = Path.Combine(source, "assets", Spark);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """
            { "root": { "name": "Spark", "components": [ { "type": "EffectController", "fields": { "LifeTime": 10 } } ],
              "children": [ { "name": "Glow" }, { "name": "Sparks" } ] } }
            """);
        var package = Path.Combine(root, "package");
        ContentBuilder.Build(source, package);
        Host = new HeadlessHost(new AppOptions { DocumentsFolder = Path.Combine(root, "documents"), PackageFolder = package });
        ResModule.Init();
        var index = ResProviderManager.Instance!;
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(package, "bundles", "android", ContentBuilder.PackagedFileList)))!;
        index.InitWithPatchInfo(ProviderType.App, packaged);
        index.LinkAll(packaged);
        AssetBundleManager.Instance!.LoadManifest();
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Gantry.Effect.EffectFactory.Instance?.Destroy();
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
