/*
 * Decodes one bundle entry according to its kind and returns a main object with the sub-assets
 * made along with it. Read is the entry point: plain kinds go straight to a constructor or a
 * dedicated reader, images combine their PNG bytes with JSON settings from the entry's meta, and
 * shaders, clips and meshes are parsed by ReadStored first. Kinds without a reader here go to the
 * ones registered through ReadKindWith, so registration has to come before the first read of such
 * a kind. That table is the only state kept between calls. A place text is passed down and
 * extended at each level, so an error can name "mesh 2 of asset ...".
 */
using System.Collections.Concurrent;
using System.Numerics;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using System.Text.Json;
using static Gantry.Engine.Assets.StoredJson;

namespace Gantry.Engine.Assets;

/// <summary>
/// Turns the stored bytes of one bundle entry into engine objects. Object names are file names
/// without their last extension. References to other assets (a material's textures, a template's
/// asset fields) are resolved through <paramref name="resolver"/> as the asset is read.
/// Problems raise <see cref="InvalidDataException"/> or <see cref="AssetFormatException"/>.
/// </summary>
public static class AssetReader
{
    /// <summary>
    /// Shared by the whole process and concurrent, so registering and reading may happen on
    /// different threads. A second registration for a kind replaces the first.
    /// </summary>
    private static readonly ConcurrentDictionary<AssetKind, StoredAssetReader> ownerReaders = new();

    /// <summary>Reads the stored bytes of an asset kind that a module above Assets owns.</summary>
    public delegate EngineObject StoredAssetReader(byte[] bytes, string name, string place, IAssetResolver resolver);

    /// <summary>
    /// Lets the module that owns an asset kind read it (Rendering reads materials), so that Assets
    /// never needs that module's types. The engine's modules register theirs when the engine loads.
    /// </summary>
    public static void ReadKindWith(AssetKind kind, StoredAssetReader reader) => ownerReaders[kind] = reader;

    /// <summary>
    /// The name given to the objects comes from the entry's file name, while the place used in
    /// error messages comes from its full path, because two entries in different folders can share
    /// a file name.
    /// </summary>
    public static AssetObjects Read(BundleAssetEntry entry, byte[] bytes, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(resolver);
        var name = Path.GetFileNameWithoutExtension(entry.FileName);
        var place = $"asset {entry.Path}";
        // Arms are tried from the top, so a registered reader is asked only for kinds not listed
        // above it, such as Material and NavMesh; registering one for Text would change nothing.
        // Without a registered reader those kinds end in the last arm and throw.
        return entry.Kind switch
        {
            AssetKind.Text => Single(new TextAsset(bytes, name)),
            AssetKind.Font => Single(new FontAsset(bytes, name)),
            AssetKind.Audio => Single(new AudioClip(bytes, Path.GetExtension(entry.FileName).TrimStart('.'), name)),
            AssetKind.Template => Single(TemplateReader.Read(bytes, name, resolver)),
            AssetKind.Data => Single(DataAssetReader.Read(bytes, name, resolver)),
            AssetKind.Scene => Single(new SceneAsset(TemplateReader.Read(bytes, name, resolver), name)),
            AssetKind.Texture => ReadTexture(bytes, entry.Meta, name, place),
            AssetKind.Atlas => ReadAtlas(bytes, entry.Meta, name, place),
            AssetKind.Cubemap => Single(Cubemap.FromStrip(bytes, name)),
            AssetKind.Shader => Single(ReadStored(bytes, place, shader => ReadShader(shader, place))),
            AssetKind.Clip => Single(ReadStored(bytes, place, clip => ClipReader.Read(clip, name, place, resolver))),
            AssetKind.Mesh => ReadStored(bytes, place, stored => ReadModelFile(stored, name, place, resolver)),
            AssetKind.Manifest => Single(AssetBundleManifest.FromJson(bytes)),
            _ when ownerReaders.TryGetValue(entry.Kind, out var owner) => Single(owner(bytes, name, place, resolver)),
            _ => throw new InvalidDataException($"{place} has the kind {BundleIndex.KindName(entry.Kind)}, which no reader knows"),
        };
    }

    private static AssetObjects Single(EngineObject asset) => new(asset, []);

    /// <summary>
    /// The parsed document is disposed as soon as the callback returns. The callback must therefore
    /// build its result completely: a JsonElement or an unevaluated query over one that escaped
    /// would fail when used later. This is why the readers below end their queries with ToArray or
    /// a collection expression.
    /// </summary>
    private static T ReadStored<T>(byte[] bytes, string place, Func<JsonElement, T> read)
    {
        using var stored = Object(bytes, place);
        return read(stored.RootElement);
    }

    /// <summary>
    /// The texture is the main object, and a sprite is added only when the meta holds a "sprite"
    /// object. A value of another type there counts as no sprite and raises no error. The sprite
    /// takes the texture's name and covers its full area, so a 64x32 image gives the rectangle (0,
    /// 0, 64, 32).
    /// </summary>
    private static AssetObjects ReadTexture(byte[] png, JsonElement? meta, string name, string place)
    {
        var texture = Texture.FromPng(png, name);
        if (meta is not { } settings || Member(settings, "sprite") is not { ValueKind: JsonValueKind.Object } sprite) return Single(texture);
        return new AssetObjects(texture, [ReadSprite(texture, sprite, new Rect(0, 0, texture.Width, texture.Height), name, $"the sprite of {place}")]);
    }

    /// <summary>
    /// The atlas is the main object, followed by its sheet texture and then the sprites in stored
    /// order. That order matters to AssetObjects.Pick, which returns the first object of the wanted
    /// type. An entry without meta gives an atlas with no sprites.
    /// </summary>
    private static AssetObjects ReadAtlas(byte[] png, JsonElement? meta, string name, string place)
    {
        var texture = Texture.FromPng(png, name);
        var sprites = new List<Sprite>();
        // The zero-based position goes into the error texts, since a faulty item may have no
        // usable name to report.
        foreach (var (item, position) in (meta is { } settings ? Items(settings, "sprites", place) : []).Select((item, i) => (item, i)))
        {
            var spritePlace = $"sprite {position} of {place}";
            if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{spritePlace} is not an object");
            sprites.Add(ReadSprite(texture, item, Rect(Member(item, "rect"), $"\"rect\" of {spritePlace}"), TextValue(item, "name", spritePlace), spritePlace));
        }
        var atlas = new SpriteAtlas(texture, sprites, name);
        return new AssetObjects(atlas, [texture, .. sprites]);
    }

    /// <summary>
    /// Shared by single sprites and atlas items; the caller supplies the rectangle and name because
    /// only atlas items store their own. The fallbacks are a centred pivot of (0.5, 0.5) and 100
    /// pixels per unit.
    /// </summary>
    private static Sprite ReadSprite(Texture texture, JsonElement sprite, Rect rect, string name, string place)
    {
        var border = Vector(Member(sprite, "border"), $"\"border\" of {place}");
        try
        {
            var pivot = Numbers(Member(sprite, "pivot"), 2, $"\"pivot\" of {place}", [0.5f, 0.5f]);
            return new Sprite(texture, rect, border, Number(sprite, "pixelsPerUnit", place, 100f), name, new Vector2(pivot[0], pivot[1]));
        }
        catch (ArgumentOutOfRangeException e)
        {
            // Values the Sprite constructor rejects as out of range come from the stored data, so
            // they are reported as bad data with the place added and the first exception kept
            // inside.
            throw new InvalidDataException($"{place}: {e.Message}", e);
        }
    }

    private static Shader ReadShader(JsonElement shader, string place)
    {
        var properties = Items(shader, "properties", place).Select((item, i) =>
        {
            var propertyPlace = $"property {i} of {place}";
            if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{propertyPlace} is not an object");
            var property = item;
            var typeName = TextValue(property, "type", propertyPlace);
            // The stored text is compared with the lower-cased enum names, so a type written with
            // a capital letter is unknown. The cast to a nullable type makes a failed search give
            // null; without it FirstOrDefault would return the enum's zero value and an unknown
            // type would go unnoticed.
            var type = Enum.GetValues<ShaderPropertyType>().Where(t => t.ToString().ToLowerInvariant() == typeName).Cast<ShaderPropertyType?>().FirstOrDefault()
                ?? throw new InvalidDataException($"{propertyPlace} has the unknown type \"{typeName}\"");
            // An array is read as a vector; otherwise a single number fills X and leaves the rest
            // zero, so 0.5 becomes (0.5, 0, 0, 0). A missing default gives zero in all four.
            var fallback = Member(property, "default").ValueKind == JsonValueKind.Array ? Vector(Member(property, "default"), $"\"default\" of {propertyPlace}") : new Vector4(Number(property, "default", propertyPlace, 0f), 0, 0, 0);
            return new ShaderProperty(TextValue(property, "name", propertyPlace), type, fallback);
        }).ToArray();
        var keywords = Items(shader, "keywords", place).Select(keyword => TextOrNull(keyword) ?? throw new InvalidDataException($"a keyword of {place} is not a text")).ToArray();
        // The queue is read as a number and cast to int, which drops a fraction; without one the
        // shader takes the geometry queue.
        return new Shader(TextValue(shader, "name", place), properties, ReadPasses(shader, place), keywords, (int)Number(shader, "queue", place, Shader.GeometryQueue));
    }

    /// <summary>The "passes" array, or one unnamed pass of the record's own "vertex", "fragment" and render state.</summary>
    private static ShaderPass[] ReadPasses(JsonElement shader, string place)
    {
        var shaderName = TextValue(shader, "name", place);
        // The presence of "passes" alone picks the form. When it is there, "vertex", "fragment"
        // and render state on the shader record itself are not read.
        if (!Has(shader, "passes"))
            return [new ShaderPass("", TextValue(shader, "vertex", place), TextValue(shader, "fragment", place), renderState: ReadRenderState(shader, $"the pass of shader '{shaderName}' ({place})"))];
        var passes = Items(shader, "passes", place).Select((item, i) =>
        {
            var passPlace = $"pass {i} of {place}";
            if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{passPlace} is not an object");
            var pass = item;
            var tags = Members(pass, "tags", passPlace).ToDictionary(
                tag => tag.Name,
                tag => TextOrNull(tag.Value) ?? throw new InvalidDataException($"tag {tag.Name} of {passPlace} is not a text"),
                StringComparer.Ordinal);
            var name = TextValue(pass, "name", passPlace, "");
            // The pass name is quoted only when there is one, giving pass 1 "Glow" of shader 'X'
            // or just pass 1 of shader 'X', so a render state error points to the right pass.
            var statePlace = $"pass {i}{(name.Length > 0 ? $" \"{name}\"" : "")} of shader '{shaderName}' ({place})";
            return new ShaderPass(name, TextValue(pass, "vertex", passPlace), TextValue(pass, "fragment", passPlace), tags, ReadRenderState(pass, statePlace));
        }).ToArray();
        // An empty array is an error and does not fall back to the single-pass form, so a returned
        // array holds at least one pass.
        return passes.Length > 0 ? passes : throw new InvalidDataException($"{place} has an empty \"passes\" array; a shader needs at least one pass");
    }

    /// <summary>A pass's "blend", "zWrite", "zTest" and "cull", each left out for the default.</summary>
    private static PassRenderState ReadRenderState(JsonElement pass, string place)
    {
        var fallback = PassRenderState.Default;
        return new PassRenderState(
            Named(pass, "blend", PassRenderState.BlendNames, fallback.Blend, place),
            Has(pass, "zWrite") ? Flag(pass, "zWrite", place) : fallback.DepthWrite,
            Named(pass, "zTest", PassRenderState.CompareNames, fallback.DepthTest, place),
            Named(pass, "cull", PassRenderState.CullNames, fallback.Cull, place));
    }

    /// <summary>
    /// Only an absent member gives the fallback. A member that is present but not in the table
    /// throws, with the known names listed; if it is not a text, its raw JSON is shown in the
    /// message instead.
    /// </summary>
    private static T Named<T>(JsonElement owner, string member, IReadOnlyDictionary<string, T> names, T fallback, string place)
    {
        if (!Has(owner, member)) return fallback;
        var name = TextOrNull(Member(owner, member));
        return name is not null && names.TryGetValue(name, out var value)
            ? value
            : throw new InvalidDataException($"{place} has the unknown {member} \"{name ?? Member(owner, member).GetRawText()}\"; known are {string.Join(", ", names.Keys)}");
    }

    /// <summary>
    /// A static mesh, or a model: an object template (main) with its meshes and clips as sub-assets.
    /// The template names its own meshes as {"asset": "#mesh name"}.
    /// </summary>
    private static AssetObjects ReadModelFile(JsonElement stored, string name, string place, IAssetResolver resolver)
    {
        // Without a "model" member the record itself is one mesh, named after the file. With one,
        // meshes and clips come from their own arrays and the template becomes the main object.
        if (!Has(stored, "model")) return Single(ReadMesh(stored, name, place));
        var meshes = Items(stored, "meshes", place).Select((mesh, i) =>
        {
            var meshPlace = $"mesh {i} of {place}";
            if (mesh.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{meshPlace} is not an object");
            return ReadMesh(mesh, TextValue(mesh, "name", meshPlace), meshPlace);
        }).ToArray();
        var clips = Items(stored, "clips", place).Select((clip, i) =>
        {
            var clipPlace = $"clip {i} of {place}";
            if (clip.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{clipPlace} is not an object");
            // Clips are given the file's name and their position, so the first two clips of
            // "robot" are passed on as "robot 0" and "robot 1".
            return ClipReader.Read(clip, $"{name} {i}", clipPlace, resolver);
        }).ToArray();
        // The template has to be read after the meshes, because its "#name" references are looked
        // up in the finished array while it is being read. Other references still go to the
        // bundle's resolver.
        var template = TemplateReader.Read(Member(stored, "model").GetRawText(), name, new OwnMeshes(meshes, resolver));
        return new AssetObjects(template, [.. meshes, .. clips]);
    }

    /// <summary>Resolves "#name" to a mesh of the model being read, anything else as the bundle does.</summary>
    private sealed class OwnMeshes(Mesh[] meshes, IAssetResolver outer) : IAssetResolver
    {
        /// <summary>
        /// "#wheel" finds the mesh named exactly "wheel", and the first one wins if names repeat.
        /// An unknown "#" name gives null without asking the outer resolver, and the asset type is
        /// not checked for these meshes.
        /// </summary>
        public EngineObject? Load(string path, Type assetType) =>
            path.StartsWith('#') ? meshes.FirstOrDefault(mesh => mesh.Name == path[1..]) : outer.Load(path, assetType);

        /// <summary>
        /// The reverse of Load: a mesh of this model gets its "#" form, and other assets get the
        /// path the outer resolver knows.
        /// </summary>
        public string? PathOf(EngineObject asset) => asset is Mesh mesh && meshes.Contains(mesh) ? "#" + mesh.Name : outer.PathOf(asset);
    }

    /// <summary>
    /// Used for a static mesh and for the meshes inside a model. The arrays are turned into typed
    /// values here, and rules that span them are left to the Mesh constructor.
    /// </summary>
    private static Mesh ReadMesh(JsonElement stored, string name, string place)
    {
        Vector3[] Points(string member) => [.. Items(stored, member, place).Select((item, i) =>
        {
            var n = Numbers(item, 3, $"{member} {i} of {place}");
            return new Vector3(n[0], n[1], n[2]);
        })];
        var uv = Items(stored, "uv", place).Select((item, i) =>
        {
            var n = Numbers(item, 2, $"uv {i} of {place}");
            return new Vector2(n[0], n[1]);
        }).ToArray();
        // Each item is the index list of one sub-mesh. The whole list is checked before any index
        // is converted, so one bad element rejects it; an empty list passes the check and gives a
        // sub-mesh without indices.
        var subMeshes = Items(stored, "subMeshes", place).Select((item, i) => item.ValueKind == JsonValueKind.Array && item.EnumerateArray().All(IsIntegerLiteral)
            ? item.EnumerateArray().Select(index => WholeNumber(index, $"sub-mesh {i} of {place}")).ToArray()
            : throw new InvalidDataException($"sub-mesh {i} of {place} needs an array of whole numbers")).ToArray();
        var bindPoses = Items(stored, "bindPoses", place).Select((item, i) =>
        {
            var m = Numbers(item, 16, $"bind pose {i} of {place}");
            // The sixteen numbers are stored row by row, M11 to M14 first. In System.Numerics
            // matrices the translation is in the last row, which here is m[12] to m[14].
            return new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
        }).ToArray();
        var boneWeights = Items(stored, "boneWeights", place).Select((item, i) => ReadBoneWeight(item, $"bone weight {i} of {place}")).ToArray();
        var normals = Points("normals");
        try
        {
            // Empty normals, UVs and bone weights are passed as null, so an absent array and an
            // empty one mean the same. Bind poses are passed as an array even when empty.
            return new Mesh(Points("vertices"), subMeshes, normals.Length > 0 ? normals : null, uv.Length > 0 ? uv : null, bindPoses, name, boneWeights.Length > 0 ? boneWeights : null);
        }
        catch (ArgumentException e)
        {
            // Catches the constructor's complaints about the data, including the subclasses of
            // ArgumentException. An InvalidDataException from reading the vertices is not one of
            // them and passes through unchanged.
            throw new InvalidDataException($"{place}: {e.Message}", e);
        }
    }

    /// <summary>One to four pairs of bone index and weight: [bone, weight, bone, weight, ...].</summary>
    private static BoneWeight ReadBoneWeight(JsonElement item, string place)
    {
        // Anything but an array counts as zero elements, so it fails the check below together with
        // an empty array. Three numbers fail as an incomplete pair, and ten as a fifth bone.
        var count = item.ValueKind == JsonValueKind.Array ? item.GetArrayLength() : 0;
        if (count is 0 or > 8 || count % 2 != 0 || item.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw new InvalidDataException($"{place} needs one to four pairs of bone index and weight");
        // Padding with zeros to eight numbers gives four full slots: [2, 0.75, 5, 0.25] becomes
        // bones 2 and 5 with their weights, then two slots of bone 0 with weight 0.
        var n = item.EnumerateArray().Select(value => Number(value, place)).Concat(Enumerable.Repeat(0f, 8 - count)).ToArray();
        // Even positions hold bone indices, which were read as floats like the weights. An index
        // such as 1.5 is rejected here because the int casts below would silently turn it into
        // bone 1.
        if (Enumerable.Range(0, 4).Any(slot => n[slot * 2] != MathF.Floor(n[slot * 2]))) throw new InvalidDataException($"{place}: a bone index is a whole number");
        return new BoneWeight((int)n[0], n[1], (int)n[2], n[3], (int)n[4], n[5], (int)n[6], n[7]);
    }
}
