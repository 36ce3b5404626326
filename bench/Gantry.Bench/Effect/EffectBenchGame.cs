/*
 * The constructor writes one effect template as source text under a temp folder, then has it built
 * and booted, so callers can create the effect by its path through the running host. Dispose takes
 * it all down again.
 */
using Gantry.Engine.Hosting;

namespace Gantry.Bench.Effect;

/// <summary>A built game in a temp folder whose packaged storage holds the effect "effects/spark.prefab", booted headless with the loaders.</summary>
internal sealed class EffectBenchGame : IDisposable
{
    public const string Spark = "effects/spark.prefab";

    /// <summary>
    /// The GUID gives each instance its own folder, so runs cannot overwrite each other's files.
    /// </summary>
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
        Host = BuiltGame.Start(root, source);
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        // The factory goes first, while the host still exists, and the folder last.
        Gantry.Effect.EffectFactory.Instance?.Destroy();
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
