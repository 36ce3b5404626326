using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using System.Text.Json;
using static Gantry.Engine.Assets.StoredJson;

namespace Gantry.Engine.Rendering.Materials;

/// <summary>
/// Reads stored material records (a shader name, values by kind, texture paths, keywords) for
/// Assets, which loads them from bundles but does not know materials: Rendering builds on Assets,
/// never the other way round.
/// </summary>
public static class MaterialRecords
{
    public const string CubemapExtension = ".cubemap";

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Fills Assets' table of kind readers; the engine's modules live in one assembly.")]
    internal static void RegisterWithAssets() => AssetReader.ReadKindWith(AssetKind.Material, Read);

    public static Material Read(byte[] bytes, string name, string place, IAssetResolver resolver)
    {
        using var document = Object(bytes, place);
        var stored = document.RootElement;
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
            var path = TextOrNull(value) ?? throw new InvalidDataException($"texture {property} of {place} needs a texture path");
            // Cube textures are the ".cubemap" assets; every other path names a 2D texture or an atlas.
            var cube = path.EndsWith(CubemapExtension, StringComparison.OrdinalIgnoreCase);
            var texture = resolver.Load(path, cube ? typeof(Cubemap) : typeof(Texture));
            if (texture is null) EngineLog.Warning($"{place}: texture {path} of {property} is not in a loaded bundle");
            if (cube) material.SetTexture(property, texture as Cubemap);
            else material.SetTexture(property, texture as Texture);
        }
        foreach (var keyword in Items(stored, "keywords", place))
            material.EnableKeyword(TextOrNull(keyword) ?? throw new InvalidDataException($"a keyword of {place} is not a text"));
        return material;
    }
}
