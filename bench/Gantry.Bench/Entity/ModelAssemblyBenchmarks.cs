using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Entity.Models;
using Gantry.Resource.Loaders;

namespace Gantry.Bench.Entity;

/// <summary>
/// Synchronous assembly of a model with three parts from local bundles, then its release: 100
/// models made and released, then one frame, whose end destroys their objects. The loaders stay
/// cached (referenced by a first model kept meanwhile), as they are for a game's repeated models.
/// The mean over 100 gives one model.
/// </summary>
[MemoryDiagnoser]
public class ModelAssemblyBenchmarks
{
    private const int Count = 100;

    private static readonly Dictionary<string, string[]> Parts = new()
    {
        ["hat"] = ["models/hat", "Head", ""],
        ["sword"] = ["models/sword", "Hand", ""],
        ["boots"] = ["models/boots", "", ""],
    };

    private string root = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "gantry-bench-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(root, "source");
        Write(source, "models/body.prefab", """
            { "root": { "name": "Body", "components": [ { "type": "Animator" } ], "children": [
              { "name": "Spine", "children": [ { "name": "Hand" }, { "name": "Head" } ] } ] } }
            """);
        foreach (var part in new[] { "hat", "sword", "boots" })
            Write(source, $"models/{part}.prefab", $$"""{ "root": { "name": "{{part}}", "components": [ { "type": "MeshRenderer" } ] } }""");
        host = BuiltGame.Start(root, source);
        ModelFactory.CreateModel("models/body", "", Parts);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LoaderFactory.Instance?.Destroy();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void AssembleAndRelease()
    {
        for (var i = 0; i < Count; i++) ModelFactory.ReleaseModel(ModelFactory.CreateModel("models/body", "", Parts));
        host.Step();
    }

    private static void Write(string source, string asset, string content)
    {
        var file = Path.Combine(source, "assets", asset);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
    }
}
