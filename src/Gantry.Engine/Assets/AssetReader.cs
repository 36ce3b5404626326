using System.Numerics;
using System.Text;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Serialization;
using Newtonsoft.Json.Linq;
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
    public static AssetObjects Read(BundleAssetEntry entry, byte[] bytes, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(resolver);
        var name = Path.GetFileNameWithoutExtension(entry.FileName);
        var place = $"asset {entry.Path}";
        return entry.Kind switch
        {
            AssetKind.Text => Single(new TextAsset(bytes, name)),
            AssetKind.Font => Single(new FontAsset(bytes, name)),
            AssetKind.Audio => Single(new AudioClip(bytes, Path.GetExtension(entry.FileName).TrimStart('.'), name)),
            AssetKind.Template => Single(TemplateReader.Read(Encoding.UTF8.GetString(bytes), name, resolver)),
            AssetKind.Data => Single(DataAssetReader.Read(Encoding.UTF8.GetString(bytes), name, resolver)),
            AssetKind.Scene => Single(new SceneAsset(TemplateReader.Read(Encoding.UTF8.GetString(bytes), name, resolver), name)),
            AssetKind.Texture => ReadTexture(bytes, entry.Meta, name, place),
            AssetKind.Atlas => ReadAtlas(bytes, entry.Meta, name, place),
            AssetKind.Shader => Single(ReadShader(Object(bytes, place), place)),
            AssetKind.Material => Single(ReadMaterial(Object(bytes, place), name, place, resolver)),
            AssetKind.Clip => Single(ClipReader.Read(Object(bytes, place), name, place, resolver)),
            AssetKind.Manifest => Single(AssetBundleManifest.FromJson(Encoding.UTF8.GetString(bytes))),
            _ => throw new InvalidDataException($"{place} has the kind {BundleIndex.KindName(entry.Kind)}, which no reader knows"),
        };
    }

    private static AssetObjects Single(EngineObject asset) => new(asset, []);

    private static AssetObjects ReadTexture(byte[] png, JObject? meta, string name, string place)
    {
        var texture = Texture.FromPng(png, name);
        if (meta?["sprite"] is not JObject sprite) return Single(texture);
        return new AssetObjects(texture, [ReadSprite(texture, sprite, new Rect(0, 0, texture.Width, texture.Height), name, $"the sprite of {place}")]);
    }

    private static AssetObjects ReadAtlas(byte[] png, JObject? meta, string name, string place)
    {
        var texture = Texture.FromPng(png, name);
        var sprites = new List<Sprite>();
        foreach (var (item, position) in (meta is null ? [] : Items(meta, "sprites", place)).Select((item, i) => (item, i)))
        {
            var spritePlace = $"sprite {position} of {place}";
            if (item is not JObject sprite) throw new InvalidDataException($"{spritePlace} is not an object");
            sprites.Add(ReadSprite(texture, sprite, Rect(sprite["rect"], $"\"rect\" of {spritePlace}"), TextValue(sprite, "name", spritePlace), spritePlace));
        }
        var atlas = new SpriteAtlas(texture, sprites, name);
        return new AssetObjects(atlas, [texture, .. sprites]);
    }

    private static Sprite ReadSprite(Texture texture, JObject sprite, Rect rect, string name, string place)
    {
        var border = Vector(sprite["border"], $"\"border\" of {place}");
        try
        {
            return new Sprite(texture, rect, border, Number(sprite, "pixelsPerUnit", place, 100f), name);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"{place}: {e.Message}", e);
        }
    }

    private static Shader ReadShader(JObject shader, string place)
    {
        var properties = Items(shader, "properties", place).Select((item, i) =>
        {
            var propertyPlace = $"property {i} of {place}";
            if (item is not JObject property) throw new InvalidDataException($"{propertyPlace} is not an object");
            var typeName = TextValue(property, "type", propertyPlace);
            var type = Enum.GetValues<ShaderPropertyType>().Where(t => t.ToString().ToLowerInvariant() == typeName).Cast<ShaderPropertyType?>().FirstOrDefault()
                ?? throw new InvalidDataException($"{propertyPlace} has the unknown type \"{typeName}\"");
            return new ShaderProperty(TextValue(property, "name", propertyPlace), type);
        }).ToArray();
        return new Shader(TextValue(shader, "name", place), properties, TextValue(shader, "vertex", place), TextValue(shader, "fragment", place));
    }

    private static Material ReadMaterial(JObject stored, string name, string place, IAssetResolver resolver)
    {
        var material = new Material(TextValue(stored, "shader", place), name);
        foreach (var (property, value) in Members(stored, "colors", place))
        {
            var c = Numbers(value, 4, $"color {property} of {place}");
            material.SetColor(property, new Color(c[0], c[1], c[2], c[3]));
        }
        foreach (var (property, value) in Members(stored, "floats", place))
            material.SetFloat(property, Number(value, $"float {property} of {place}"));
        foreach (var (property, value) in Members(stored, "vectors", place))
            material.SetVector(property, Vector(value, $"vector {property} of {place}"));
        foreach (var (property, value) in Members(stored, "textures", place))
        {
            if (value.Type != JTokenType.String) throw new InvalidDataException($"texture {property} of {place} needs a texture path");
            var path = value.Value<string>()!;
            var texture = resolver.Load(path, typeof(Texture)) as Texture;
            if (texture is null) EngineLog.Warning($"{place}: texture {path} of {property} is not in a loaded bundle");
            material.SetTexture(property, texture);
        }
        foreach (var keyword in Items(stored, "keywords", place))
            material.EnableKeyword(keyword.Type == JTokenType.String ? keyword.Value<string>()! : throw new InvalidDataException($"a keyword of {place} is not a text"));
        return material;
    }
}
