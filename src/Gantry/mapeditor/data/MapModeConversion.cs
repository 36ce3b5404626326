using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Types;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.MapEditor.Data;

public partial class MapData
{
    /// <summary>
    /// A map of the class of <see cref="mode"/>, holding a deep copy of every base field of this
    /// one (records, bound, camera and leader settings); the mode's own fields keep their defaults.
    /// The settings' initial traps and groups are added where the map lacks them. A map of a mode
    /// class already, or of an unknown mode, is returned as it is.
    /// </summary>
    public MapData ToModeData()
    {
        if (GetType() != typeof(MapData)) return this;
        var modeClass = ModeClass(mode);
        if (modeClass is null) return this;
        var target = CopyAs(modeClass);
        var settings = EditorResDefine.Instance.Settings;
        target.TrapsID = Union(target.TrapsID, settings.initTraps);
        target.ArtGroups = Union(target.ArtGroups, settings.initBunkerGroup);
        return target;
    }

    private static Type? ModeClass(EMapMode mode) => mode switch
    {
        EMapMode.进攻 => typeof(MapDataAttack),
        EMapMode.同步PVP => typeof(MapDataSyncPVP),
        EMapMode.塔防 => typeof(MapDataDefence),
        EMapMode.异步PVP地图模板 => typeof(MapDataAttackAsyncTemplate),
        _ => null,
    };

    // Through the stored form: every stored field is copied deeply, and a field added later is copied too.
    private MapData CopyAs(Type modeClass)
    {
        var stored = JObject.Parse(DataAssetWriter.Write(this));
        stored["type"] = TypeRegistry.FindByClrType(modeClass)!.Name;
        var copy = (MapData)DataAssetReader.Read(stored.ToString(Formatting.None), Name);
        copy.OnConfigAutoCreated();
        return copy;
    }

    private static List<T> Union<T>(List<T>? own, List<T> initial) => [.. own ?? [], .. initial.Where(item => own is null || !own.Contains(item))];
}
