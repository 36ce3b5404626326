using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Assets;
using Gantry.Engine.Serialization;
using System.Text.Json;
using static Gantry.Engine.Assets.StoredJson;

namespace Gantry.Engine.Navigation;

/// <summary>
/// Reads stored navigation meshes for Assets: {"vertices": [[x, y, z], ...], "polygons": [[i, j, k, ...], ...]}.
/// A mesh that is not sound (a polygon not convex, an index out of range) is refused naming the asset.
/// </summary>
public static class NavMeshReader
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Fills Assets' table of kind readers; the engine's modules live in one assembly.")]
    internal static void RegisterWithAssets() => AssetReader.ReadKindWith(AssetKind.NavMesh, (bytes, name, place, _) => Read(bytes, name, place));

    public static NavMeshData Read(byte[] bytes, string name, string place)
    {
        using var document = Object(bytes, place);
        var stored = document.RootElement;
        var vertices = Items(stored, "vertices", place).Select((item, i) =>
        {
            var xyz = Numbers(item, 3, $"vertex {i} of {place}");
            return new Vector3(xyz[0], xyz[1], xyz[2]);
        }).ToArray();
        var polygons = Items(stored, "polygons", place).Select((item, i) =>
            item.ValueKind == JsonValueKind.Array
                ? (IReadOnlyList<int>)[.. item.EnumerateArray().Select(index => WholeNumber(index, $"polygon {i} of {place}"))]
                : throw new InvalidDataException($"polygon {i} of {place} is not a list of vertex indices")).ToArray();
        try
        {
            return new NavMeshData(vertices, polygons, name);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{place}: {e.Message}", e);
        }
    }
}
