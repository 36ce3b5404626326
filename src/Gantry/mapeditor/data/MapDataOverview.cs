using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>The list of every map, in the editor's order.</summary>
[StoredType("MapDataOverview")]
public sealed class MapDataOverview : BaseGlobalSerializedScriptableObject<MapDataOverview>
{
    [Stored] public MapData?[] maps = [];

    /// <summary>The first listed map with the id that is a T (or of a subclass of T); none gives null.</summary>
    public T? GetMap<T>(int id) where T : MapData => maps.OfType<T>().FirstOrDefault(map => map.SetId == id);

    public List<T> GetMaps<T>() where T : MapData => maps.OfType<T>().ToList();
}
