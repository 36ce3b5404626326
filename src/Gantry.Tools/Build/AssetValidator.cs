using System.Text;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.TextMesh;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Build;

/// <summary>
/// Reads every stored asset back with the engine's own readers, resolving references among the
/// build's assets, so a source the game could not load fails the build instead: a broken template,
/// a reference to an asset that is not among the sources or that is of the wrong kind, a font
/// file or a text-mesh font's face that the text renderer could not read.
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
        // Shaders first, so that materials find the shaders of the build.
        foreach (var asset in assets.OrderBy(asset => asset.Kind != AssetKind.Shader)) validator.Read(asset);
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

    // A material whose shader is not found still loads, drawing with the error shader.
    private static void CheckShaderFound(EngineObject asset, ImportedAsset source)
    {
        if (asset is not Material { Shader.Name: BuiltinShaders.Error }) return;
        var named = JObject.Parse(Encoding.UTF8.GetString(source.Stored)).Value<string>("shader");
        if (named != BuiltinShaders.Error) throw new InvalidDataException($"its shader \"{named}\" is neither built in nor made by a shader source");
    }

    // A font is only read when a text first draws with it; the build reads its face now.
    private static void CheckFontFace(EngineObject asset)
    {
        if (asset is FontAsset font) FontFace.FromBytes(font.Data, font.Name);
        else if (asset is TextMeshFontAsset { FontFile: { } file } textFont) FontFace.FromBytes(file.Data, file.Name, textFont.FaceIndex);
    }

    private AssetObjects? Read(ImportedAsset asset)
    {
        if (read.TryGetValue(asset.Path, out var done)) return done;
        reading.Add(asset.Path);
        readers.Push(asset.Path);
        try
        {
            done = AssetReader.Read(asset.Entry, asset.Stored, this);
            CheckFontFace(done.Main);
            CheckShaderFound(done.Main, asset);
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
