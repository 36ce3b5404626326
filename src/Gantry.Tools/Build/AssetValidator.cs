using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Tools.Build;

/// <summary>
/// Reads every stored asset back with the engine's own readers, resolving references among the
/// build's assets, so a source the game could not load fails the build instead: a broken template,
/// a reference to an asset that is not among the sources or that is of the wrong kind.
/// </summary>
internal sealed class AssetValidator : IAssetResolver
{
    private readonly Dictionary<string, ImportedAsset> assets;
    private readonly Dictionary<string, AssetObjects?> read = new(StringComparer.Ordinal);
    private readonly HashSet<string> reading = new(StringComparer.Ordinal);
    private readonly Stack<string> readers = new();
    private readonly BuildProblems problems = new();

    private AssetValidator(IReadOnlyList<ImportedAsset> assets) =>
        this.assets = assets.ToDictionary(asset => asset.Path, StringComparer.Ordinal);

    public static void Validate(IReadOnlyList<ImportedAsset> assets)
    {
        var validator = new AssetValidator(assets);
        foreach (var asset in assets)
        {
            foreach (var missing in asset.References.Where(reference => !validator.assets.ContainsKey(reference)))
                validator.problems.Add($"assets/{asset.Path}: it refers to {missing}, which is not among the asset sources");
        }
        foreach (var asset in assets) validator.Read(asset);
        validator.problems.ThrowIfAny();
    }

    public EngineObject? Load(string path, Type assetType)
    {
        var target = AssetPaths.Normalize(path);
        if (!assets.TryGetValue(target, out var asset) || reading.Contains(target)) return null;
        var found = Read(asset)?.Pick(assetType);
        if (found is null && read[target] is not null)
            problems.Add($"assets/{readers.Peek()}: it refers to {target} as a {assetType.Name}, but that is a {BundleIndex.KindName(asset.Kind)}");
        return found;
    }

    public string? PathOf(EngineObject asset) => AssetPaths.Of(asset);

    private AssetObjects? Read(ImportedAsset asset)
    {
        if (read.TryGetValue(asset.Path, out var done)) return done;
        reading.Add(asset.Path);
        readers.Push(asset.Path);
        try
        {
            done = AssetReader.Read(asset.Entry, asset.Stored, this);
        }
        catch (Exception e) when (e is InvalidDataException or AssetFormatException or ArgumentException)
        {
            problems.Add($"assets/{asset.Path}: {e.Message}");
        }
        finally
        {
            readers.Pop();
            reading.Remove(asset.Path);
        }
        read[asset.Path] = done;
        return done;
    }
}
