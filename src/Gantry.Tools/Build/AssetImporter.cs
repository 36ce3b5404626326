using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Textures;
using Gantry.Tools.Build.Theme;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Build;

/// <summary>
/// Turns the files of "assets/" into stored assets. The kind comes from the extension; a file
/// "X.import" holds import settings for X (a PNG's sprite), the sheet a ".spriteatlas" names is
/// part of the atlas, not an asset of its own (as are the faces a ".cubemap" names), a folder "X.atlas" of PNGs is packed into the atlas "X.png",
/// and a theme file ".theme" becomes the sprite textures it describes.
/// </summary>
public static class AssetImporter
{
    public const string ImportSettingsExt = ".import";

    private static readonly Dictionary<string, AssetKind> kindByExtension = new(StringComparer.Ordinal)
    {
        [".txt"] = AssetKind.Text, [".bytes"] = AssetKind.Text, [".json"] = AssetKind.Text, [".csv"] = AssetKind.Text, [".xml"] = AssetKind.Text,
        [".png"] = AssetKind.Texture,
        [".spriteatlas"] = AssetKind.Atlas,
        [".cubemap"] = AssetKind.Cubemap,
        [".ttf"] = AssetKind.Font, [".otf"] = AssetKind.Font, [".ttc"] = AssetKind.Font,
        [".prefab"] = AssetKind.Template,
        [".asset"] = AssetKind.Data, [".playable"] = AssetKind.Data, [".overridecontroller"] = AssetKind.Data,
        [".mat"] = AssetKind.Material,
        [".shader"] = AssetKind.Shader,
        [".ogg"] = AssetKind.Audio, [".wav"] = AssetKind.Audio, [".mp3"] = AssetKind.Audio,
        [".anim"] = AssetKind.Clip,
        [".glb"] = AssetKind.Mesh, [".gltf"] = AssetKind.Mesh,
        [".scene"] = AssetKind.Scene,
        [".navmesh"] = AssetKind.NavMesh,
    };

    /// <summary>The stored assets of the sources in path order; every problem found is reported together, and what is imported with a loss to <paramref name="warn"/>.</summary>
    public static IReadOnlyList<ImportedAsset> ImportAll(IReadOnlyList<SourceFile> sources, Action<string>? warn = null)
    {
        var problems = new BuildProblems();
        var byPath = sources.ToDictionary(source => source.ResourcePath, StringComparer.Ordinal);
        var settings = sources.Where(IsImportSettings).ToDictionary(source => source.ResourcePath[..^ImportSettingsExt.Length], StringComparer.Ordinal);
        foreach (var orphan in settings.Keys.Where(target => !byPath.ContainsKey(target)))
            problems.Add($"assets/{orphan}{ImportSettingsExt}: there is no assets/{orphan} for these import settings");
        var sheets = new HashSet<string>(StringComparer.Ordinal);
        var imported = new List<ImportedAsset>();
        foreach (var folder in sources.Where(source => AtlasFolderOf(source) is not null).GroupBy(source => AtlasFolderOf(source)!, StringComparer.Ordinal))
        {
            try
            {
                imported.Add(ImportAtlasFolder(folder.Key, [.. folder], byPath));
            }
            catch (Exception e) when (e is InvalidDataException or JsonException or IOException)
            {
                problems.Add($"assets/{folder.Key}/: {e.Message}");
            }
        }
        foreach (var theme in sources.Where(source => IsTheme(source) && AtlasFolderOf(source) is null))
        {
            try
            {
                var painted = ThemeImporter.Import(theme.ResourcePath, File.ReadAllBytes(theme.FullPath));
                foreach (var clash in painted.Where(asset => byPath.ContainsKey(asset.Path)))
                    throw new InvalidDataException($"it would build assets/{clash.Path}, which is also a source of its own");
                imported.AddRange(painted);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                problems.Add($"assets/{theme.RelativePath}: {e.Message}");
            }
        }
        foreach (var source in sources.Where(source => !IsImportSettings(source) && !IsTheme(source) && AtlasFolderOf(source) is null))
        {
            try
            {
                imported.Add(Import(source, settings.GetValueOrDefault(source.ResourcePath), byPath, sheets, message => warn?.Invoke($"assets/{source.ResourcePath}: {message}")));
            }
            catch (Exception e) when (e is InvalidDataException or JsonException or IOException)
            {
                problems.Add($"assets/{source.RelativePath}: {e.Message}");
            }
        }
        problems.ThrowIfAny();
        return [.. imported.Where(asset => !sheets.Contains(asset.Path))];
    }

    /// <summary>The "X.atlas" folder a source lies in (its resource path), or null.</summary>
    private static string? AtlasFolderOf(SourceFile source)
    {
        var at = source.ResourcePath.IndexOf(AtlasPacker.FolderExtension + "/", StringComparison.Ordinal);
        return at < 0 ? null : source.ResourcePath[..(at + AtlasPacker.FolderExtension.Length)];
    }

    /// <summary>A folder "X.atlas" of PNGs becomes the atlas "X.png", the path windows load atlases by.</summary>
    private static ImportedAsset ImportAtlasFolder(string folder, IReadOnlyList<SourceFile> files, Dictionary<string, SourceFile> byPath)
    {
        var path = folder[..^AtlasPacker.FolderExtension.Length] + ".png";
        if (byPath.ContainsKey(path)) throw new InvalidDataException($"it would build assets/{path}, which is also a source of its own");
        var settingsPath = folder + "/" + AtlasPacker.SettingsFile;
        var images = new List<(string Name, byte[] Png)>();
        foreach (var file in files.Where(file => file.ResourcePath != settingsPath))
        {
            var relative = file.RelativePath[(folder.Length + 1)..];
            if (relative.Contains('/') || !relative.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"{relative}: an atlas folder holds only PNGs and {AtlasPacker.SettingsFile}");
            var png = File.ReadAllBytes(file.FullPath);
            SourceImage.CheckSize(png, relative);
            images.Add((Path.GetFileNameWithoutExtension(relative), png));
        }
        var settings = files.FirstOrDefault(file => file.ResourcePath == settingsPath) is { } found ? ReadObject(File.ReadAllBytes(found.FullPath)) : null;
        var (sheet, meta) = AtlasPacker.Pack(Path.GetFileNameWithoutExtension(path), images, settings);
        return new ImportedAsset(path, AssetKind.Atlas, sheet, meta, []);
    }

    private static bool IsTheme(SourceFile source) => source.ResourcePath.EndsWith(ThemeImporter.Extension, StringComparison.Ordinal);

    private static bool IsImportSettings(SourceFile source) => source.ResourcePath.EndsWith(ImportSettingsExt, StringComparison.Ordinal);

    private static ImportedAsset Import(SourceFile source, SourceFile? settings, Dictionary<string, SourceFile> byPath, HashSet<string> sheets, Action<string> warn)
    {
        var path = source.ResourcePath;
        var extension = Path.GetExtension(path);
        if (!kindByExtension.TryGetValue(extension, out var kind))
            throw new InvalidDataException($"no asset kind is made from \"{extension}\" files (put files shipped as they are under raw/)");
        if (settings is not null && kind is not (AssetKind.Texture or AssetKind.Mesh)) throw new InvalidDataException($"only PNG textures and glTF models take import settings");
        var bytes = File.ReadAllBytes(source.FullPath);
        return kind switch
        {
            AssetKind.Texture => ImportTexture(path, bytes, settings),
            AssetKind.Atlas => ImportAtlas(path, ReadObject(bytes), byPath, sheets),
            AssetKind.Cubemap => ImportCubemap(path, ReadObject(bytes), byPath, sheets),
            AssetKind.Template => ImportTemplate(path, ReadObject(bytes), bytes),
            AssetKind.Data or AssetKind.Scene or AssetKind.Clip => new ImportedAsset(path, kind, bytes, null, AssetReferences(ReadObject(bytes))),
            AssetKind.Material => ImportMaterial(path, ReadObject(bytes), bytes),
            AssetKind.Mesh => ImportModel(source, settings, warn),
            AssetKind.NavMesh => ImportNavMesh(path, ReadObject(bytes), byPath),
            _ => new ImportedAsset(path, kind, bytes, null, []),
        };
    }

    /// <summary>A template, with the authoring steps of the showcase views it holds run on it.</summary>
    private static ImportedAsset ImportTemplate(string path, JObject template, byte[] bytes)
    {
        var stored = DisplayNodeAuthoring.Apply(template) ? System.Text.Encoding.UTF8.GetBytes(template.ToString(Formatting.Indented)) : bytes;
        return new ImportedAsset(path, AssetKind.Template, stored, null, AssetReferences(template));
    }

    /// <summary>A glTF file; its import settings may name the materials a skinned model's renderers draw with: {"materials": ["models/skin.mat"]}.</summary>
    private static ImportedAsset ImportModel(SourceFile source, SourceFile? settings, Action<string> warn)
    {
        var materials = new List<string>();
        if (settings is not null && ReadObject(File.ReadAllBytes(settings.FullPath))["materials"] is { } listed)
        {
            if (listed is not JArray paths || paths.Any(path => path.Type != JTokenType.String))
                throw new InvalidDataException("its import settings' \"materials\" must be a list of material paths");
            materials.AddRange(paths.Select(path => path.Value<string>()!));
        }
        var stored = GltfImporter.Import(source.FullPath, warn, materials);
        return new ImportedAsset(source.ResourcePath, AssetKind.Mesh, System.Text.Encoding.UTF8.GetBytes(stored.ToString(Formatting.None)), null, materials);
    }

    private static ImportedAsset ImportTexture(string path, byte[] png, SourceFile? settings)
    {
        SourceImage.CheckSize(png, "it");
        return new ImportedAsset(path, AssetKind.Texture, png, settings is null ? null : ReadObject(File.ReadAllBytes(settings.FullPath)), []);
    }

    /// <summary>A material's colours, floats and vectors must be numbers a float holds: 1e400 would be infinity to the shader.</summary>
    private static ImportedAsset ImportMaterial(string path, JObject material, byte[] bytes)
    {
        foreach (var member in new[] { "colors", "floats", "vectors" })
        {
            if (material[member] is not JObject values) continue;
            foreach (var number in values.Descendants().OfType<JValue>().Where(value => value.Type is JTokenType.Integer or JTokenType.Float && !IsFiniteNumber(value)))
                throw new InvalidDataException($"{number.Path} is {number.ToString(Formatting.None)}, which is no finite float");
        }
        return new ImportedAsset(path, AssetKind.Material, bytes, null, TextureReferences(material));
    }

    /// <summary>An atlas source names its sheet (relative to its folder) and cuts sprites with rectangles measured from the sheet's top-left corner.</summary>
    private static ImportedAsset ImportAtlas(string path, JObject source, Dictionary<string, SourceFile> byPath, HashSet<string> sheets)
    {
        var sheetName = source["texture"]?.Type == JTokenType.String ? source.Value<string>("texture")! : throw new InvalidDataException("an atlas needs \"texture\": the sheet's file name");
        var sheetSource = PartFile(path, sheetName, "sheet", byPath, sheets);
        var sheet = File.ReadAllBytes(sheetSource.FullPath);
        var sheetTexture = SourceImage.Decode(sheet, $"its sheet assets/{sheetSource.ResourcePath}", sheetSource.ResourcePath);
        var height = sheetTexture.Height;
        var sprites = new JArray();
        foreach (var item in source["sprites"] as JArray ?? throw new InvalidDataException("an atlas needs a \"sprites\" array"))
        {
            if (item is not JObject sprite || sprite["name"] is { Type: not JTokenType.String } || sprite["rect"] is not JArray { Count: 4 } rect || !rect.All(IsFiniteNumber))
                throw new InvalidDataException("every sprite needs a \"name\" and a \"rect\" [x, y, width, height] of finite numbers");
            var stored = (JObject)sprite.DeepClone();
            stored["rect"] = new JArray(rect[0], height - rect[1].Value<float>() - rect[3].Value<float>(), rect[2], rect[3]);
            sprites.Add(stored);
        }
        AtlasPacker.CheckRects([.. sprites.Select(sprite =>
        {
            var rect = (JArray)sprite["rect"]!;
            return (sprite.Value<string>("name") ?? "", rect[0].Value<float>(), rect[1].Value<float>(), rect[2].Value<float>(), rect[3].Value<float>());
        })], sheetTexture.Width, height);
        return new ImportedAsset(path, AssetKind.Atlas, sheet, new JObject { ["sprites"] = sprites }, []);
    }

    // NaN passes every range check, and an integer past 64 bits reads as no number at all.
    private static bool IsFiniteNumber(JToken token) =>
        token is JValue { Type: JTokenType.Integer or JTokenType.Float, Value: IConvertible } && float.IsFinite(token.Value<float>());

    /// <summary>
    /// A cube source names its six square face PNGs (relative to its folder) in the order +x, -x,
    /// +y, -y, +z, -z; they are stored stacked top to bottom as one PNG strip.
    /// </summary>
    private static ImportedAsset ImportCubemap(string path, JObject source, Dictionary<string, SourceFile> byPath, HashSet<string> sheets)
    {
        if (source["faces"] is not JArray { Count: Cubemap.FaceCount } names || names.Any(name => name.Type != JTokenType.String))
            throw new InvalidDataException($"a cubemap needs \"faces\": the file names of its {Cubemap.FaceCount} faces, +x, -x, +y, -y, +z, -z");
        var faces = names.Select(name =>
        {
            var face = PartFile(path, name.Value<string>()!, "face", byPath, sheets);
            return SourceImage.Decode(File.ReadAllBytes(face.FullPath), $"its face assets/{face.ResourcePath}", face.ResourcePath);
        }).ToArray();
        var size = faces[0].Width;
        if (faces.FirstOrDefault(face => face.Width != size || face.Height != size) is { } odd)
            throw new InvalidDataException($"its faces must be squares of one size, {size}x{size} as the first is, but {odd.Name} is {odd.Width}x{odd.Height}");
        var cube = new Cubemap(size, [.. faces.Select(face => face.Pixels)], Path.GetFileNameWithoutExtension(path));
        return new ImportedAsset(path, AssetKind.Cubemap, cube.EncodeToStrip(), null, []);
    }

    /// <summary>
    /// A navigation mesh source names a glTF file (relative to its folder; it stays a mesh asset of
    /// its own) and the name start of its walkable mesh nodes: {"gltf": "ground.glb", "walkable": "Walkable"}.
    /// </summary>
    private static ImportedAsset ImportNavMesh(string path, JObject source, Dictionary<string, SourceFile> byPath)
    {
        if (source["gltf"] is not { Type: JTokenType.String } name) throw new InvalidDataException("a navigation mesh needs \"gltf\": the file name of its glTF scene");
        var mark = source["walkable"] switch
        {
            null => NavMeshBuilder.DefaultMark,
            { Type: JTokenType.String } given when given.Value<string>() is { Length: > 0 } text => text,
            _ => throw new InvalidDataException("a navigation mesh's \"walkable\" is the name start of its walkable nodes, a text that is not empty"),
        };
        var gltfPath = SiblingPath(path, name.Value<string>()!);
        if (!byPath.TryGetValue(gltfPath, out var gltf)) throw new InvalidDataException($"its glTF assets/{gltfPath} does not exist");
        var built = NavMeshBuilder.Build(gltf.FullPath, mark);
        return new ImportedAsset(path, AssetKind.NavMesh, System.Text.Encoding.UTF8.GetBytes(built.ToString(Formatting.None)), null, []);
    }

    /// <summary>A file that the source at <paramref name="path"/> names relative to its folder and takes in, so that it is no asset of its own.</summary>
    private static SourceFile PartFile(string path, string name, string role, Dictionary<string, SourceFile> byPath, HashSet<string> parts)
    {
        var partPath = SiblingPath(path, name);
        if (!byPath.TryGetValue(partPath, out var part)) throw new InvalidDataException($"its {role} assets/{partPath} does not exist");
        parts.Add(partPath);
        return part;
    }

    /// <summary>The resource path of a file named relative to the folder of the source at <paramref name="path"/>.</summary>
    private static string SiblingPath(string path, string name) =>
        ((path.Contains('/') ? path[..(path.LastIndexOf('/') + 1)] : "") + name).ToLowerInvariant();

    /// <summary>The paths of every {"asset": path} reference anywhere in a template, scene, data asset or clip.</summary>
    private static string[] AssetReferences(JToken token) =>
        [.. token.DescendantsAndSelfTokens().OfType<JObject>()
            .Where(o => o.Count == 1 && o["asset"]?.Type == JTokenType.String)
            .Select(o => AssetPaths.Normalize(o.Value<string>("asset")!))
            .Distinct()];

    private static string[] TextureReferences(JObject material) =>
        material["textures"] is JObject textures
            ? [.. textures.Properties().Where(p => p.Value.Type == JTokenType.String).Select(p => AssetPaths.Normalize(p.Value.Value<string>()!)).Distinct()]
            : [];

    private static JObject ReadObject(byte[] bytes)
    {
        try
        {
            return JObject.Parse(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"it is not a JSON object: {e.Message}", e);
        }
    }

    private static IEnumerable<JToken> DescendantsAndSelfTokens(this JToken token) => token is JContainer container ? container.DescendantsAndSelf() : [token];
}
