/*
 * Saves maps as asset files below a temporary folder and loads them again, to show that class,
 * fields and nested records survive. The round-trip tests take their maps from MapFixtures,
 * compare the written text of both maps and then look at single values that are easily lost. The
 * last test goes the other way: it writes faulty JSON by hand and expects an error that leads to
 * the faulty field. Each test has its own folder, which Dispose removes.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Serialization;
using Gantry.MapEditor.Data;
using Gantry.Runtime;

namespace Gantry.Tests.MapEditor;

public sealed class MapStorageTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new();

    public MapStorageTests() => FrameworkTypes.Register();

    public void Dispose()
    {
        host.Dispose();
        // Deleting a missing folder throws, and a test that fails before its first write leaves
        // none behind.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    public static TheoryData<Type> ModeClasses => [typeof(MapData), typeof(MapDataAttack), typeof(MapDataAttackAsyncTemplate), typeof(MapDataDefence), typeof(MapDataSyncPVP)];

    /// <summary>
    /// The class is known only at run time here, so the generic method is closed by reflection. The
    /// null target fits because Filled is static.
    /// </summary>
    private static MapData FilledOf(Type mapClass) => (MapData)typeof(MapFixtures).GetMethod(nameof(MapFixtures.Filled))!.MakeGenericMethod(mapClass).Invoke(null, [1001])!;

    [Theory]
    [MemberData(nameof(ModeClasses))]
    public void A_saved_map_of_each_class_reads_back_as_that_class_with_every_record(Type mapClass)
    {
        var map = FilledOf(mapClass);
        // Set before saving and expected to be false after loading, which shows that the flag is
        // not stored.
        map.ShowDetail = true;
        var path = MapAssetFiles.Save(root, map);
        Assert.Equal(Path.Combine(root, "Assets/Res/EditorData/Map", mapClass.Name, "1001.asset"), path);

        var again = MapAssetFiles.Load(path);

        Assert.IsType(mapClass, again);
        // Comparing the written text covers the stored fields in one step, but a field the writer
        // skips would go unnoticed. ShowDetail is such a field: it is true in one map and false in
        // the other, yet the texts match. The single checks below therefore read the loaded object
        // directly.
        Assert.Equal(DataAssetWriter.Write(map), DataAssetWriter.Write(again));
        Assert.False(again.ShowDetail);
        Assert.Equal("1001", again.AssetName);
        // Null and empty lists stay apart; the group tree keeps its three levels.
        Assert.Null(again.NPCMonsterId);
        Assert.Empty(again.MonstersId!);
        // The order is depth first, parent before children. Level by level, g1.b would come before
        // g1.a.x.
        Assert.Equal(["g1", "g1.a", "g1.a.x", "g1.b"], again.AllGroup().Select(g => g.ID));
        Assert.Equal("scene-guid", again.SceneGuid);
        Assert.Equal(new(6.5f, 0, 5), again.Bound!.wCenter);
    }

    [Fact]
    public void Path_dictionaries_and_subclass_paths_survive_the_round_trip()
    {
        // Save returns the path that Load reads. The cast also checks the class, since it throws
        // if the file comes back as another one.
        var attack = (MapDataAttack)MapAssetFiles.Load(MapAssetFiles.Save(root, MapFixtures.Filled<MapDataAttack>(5)));
        Assert.Equal(new(2, 0, 2), attack.LeaderMapPath!.PathSegs![0].End);
        Assert.Equal(2, attack.LeaderMapPath.StopPoints![3].LinkPathSegEndID);
        Assert.Null(attack.MonsterPaths![0].PathSegs);
        Assert.Empty(attack.MonsterPaths[0].StopPois!);
        Assert.True(attack.MonsterAttackPaths![0].Loop);

        var defence = (MapDataDefence)MapAssetFiles.Load(MapAssetFiles.Save(root, MapFixtures.Filled<MapDataDefence>(6)));
        Assert.Equal("check", defence.DefencePaths![0].CheckPoint!.ID);
        Assert.Equal(ELeaderNodeType.大, defence.LeaderNode!.Type);

        var pvp = (MapDataSyncPVP)MapAssetFiles.Load(MapAssetFiles.Save(root, MapFixtures.Filled<MapDataSyncPVP>(7)));
        Assert.Null(pvp.BornPointRed);
        Assert.Equal("go", pvp.LeaderPath!.MovePoints![0].event_arg);
    }

    /// <summary>
    /// Messages run from the outer field to the inner one, with list items counted from 0. Field
    /// names are case-sensitive: MonsterId is refused where the record has MonsterID. ShowDetail is
    /// refused even though maps have that member, because it is not a stored field.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "MapDataDefence", "fields": { "size": [40] } }""", "field 'size' of MapDataDefence: expected an array of 2 whole numbers")]
    [InlineData("""{ "type": "MapData", "fields": { "Enemies": [{ "MonsterId": 3 }] } }""", "field 'Enemies' of MapData: item 0: EnemyData has no field 'MonsterId'")]
    [InlineData("""{ "type": "MapDataAttack", "fields": { "LeaderMapPath": { "PathSegs": { "one": {} } } } }""", "field 'LeaderMapPath' of MapDataAttack: field 'PathSegs' of LeaderMapPath: key 'one'")]
    [InlineData("""{ "type": "MapData", "fields": { "mode": "attack" } }""", "field 'mode' of MapData: 'attack' is not a member of EMapMode")]
    [InlineData("""{ "type": "MapData", "fields": { "ShowDetail": true } }""", "MapData has no field 'ShowDetail'")]
    [InlineData("""{ "type": "Settings" }""", "the asset is a Settings, not a map")]
    public void A_map_file_of_the_wrong_shape_is_an_error_naming_the_file_and_the_field(string json, string problem)
    {
        // The file name matters: the error must start with 77, the name without its extension.
        var path = Path.Combine(root, "bad", "77.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        var error = Assert.Throws<AssetFormatException>(() => MapAssetFiles.Load(path));
        Assert.StartsWith("77: ", error.Message);
        Assert.Contains(problem, error.Message);
    }
}
