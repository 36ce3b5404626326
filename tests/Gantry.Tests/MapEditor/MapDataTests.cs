/*
 * Checks the map data model of the editor: defaults, size limits, tags, search, id checks, group
 * trees and the conversion of a plain map into the class of its mode. The list behind tags,
 * repeated ids and lookups is the shared MapDataOverview instance, so those tests assign its maps
 * before asking. Conversion also reads the initial entries from the shared editor settings. To
 * compare maps of different classes, the tests serialize them and look only at the fields a plain
 * MapData has.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Serialization;
using Gantry.MapEditor.Data;
using Gantry.Runtime;
using Newtonsoft.Json.Linq;

namespace Gantry.Tests.MapEditor;

public sealed class MapDataTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The framework's types are registered before a test writes or converts a map; the host field
    /// is already initialised by then.
    /// </summary>
    public MapDataTests() => FrameworkTypes.Register();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_new_map_starts_with_the_editor_defaults_and_an_automatic_bound()
    {
        var map = new MapData();
        Assert.Equal((new Vector2Int(40, 20), -142f, 180f, new Vector3(50, 180, 0), 25f, 28f, new Vector2(1, 1), "CenterPoint"),
            (map.size, map.leaderRota, map.cameraRotation, map.cameraRota, map.cameraFov, map.cameraDistance, map.cameraPosition, map.CenterPoint));
        Assert.Equal((EMapMode.进攻, EMapDir.横向X, "", ""), (map.mode, map.dir, map.des, map.addDes));
        Assert.True(map.Bound!.isAuto);
        Assert.Equal(Vector3.Zero, map.Bound.wCenter);
        Assert.Empty(map.Enemies!);
        Assert.Empty(map.EnemiesGroupData!);
        // The asset path is built from the id, which is 0 on a new map.
        Assert.Equal("Assets/Res/EditorData/Map/MapData/0.asset", map.AssetPath());
    }

    /// <summary>
    /// Each component is raised on its own: (-100, 1) becomes (1, 1), and (1, 7) is left alone.
    /// </summary>
    [Theory]
    [InlineData(0, -3, 1, 1)]
    [InlineData(1, 7, 1, 7)]
    [InlineData(-100, 1, 1, 1)]
    [InlineData(40, 20, 40, 20)]
    public void SizeLegal_raises_each_size_component_to_at_least_one(int x, int y, int legalX, int legalY)
    {
        var map = new MapData { size = new(x, y) };
        map.SizeLegal();
        Assert.Equal(new Vector2Int(legalX, legalY), map.size);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 0.5 gives 0 but 1.5 gives 2, and -1.5 gives -2. Plain
    /// truncation would fail on 1.5 and -2.6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(-2.6f, -3)]
    public void A_cell_rounds_each_map_local_component_to_the_nearest_integer_halves_to_even(float component, int cell) =>
        Assert.Equal(new Vector3Int(cell, cell, cell), Vector3Int.RoundToEven(new Vector3(component, component, component)));

    /// <summary>
    /// The tag is appended without a space. A tag found anywhere in the description is not added
    /// again, but the input field is emptied all the same.
    /// </summary>
    [Theory]
    [InlineData("a [x]", "[y]", "a [x][y]")]
    [InlineData("a [x] b", "[x]", "a [x] b")]
    [InlineData("a", "", "a")]
    [InlineData("", "[y]", "[y]")]
    public void SetAddTag_appends_a_tag_the_description_lacks_and_always_clears_it(string des, string addDes, string after)
    {
        var map = new MapData { des = des, addDes = addDes };
        map.SetAddTag();
        Assert.Equal((after, ""), (map.des, map.addDes));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("defence", true)]     // the class name, lower-cased
    [InlineData("42", true)]          // the id
    [InlineData("[boss]", true)]      // the description
    [InlineData("塔防", true)]         // the mode's name
    [InlineData("scene-guid", true)]  // a lower-case scene id, in any case of the search
    [InlineData("SCENE-GUID", true)]
    [InlineData("nothing", false)]
    public void IsMatch_searches_class_id_description_mode_and_scene(string search, bool match)
    {
        // The id 4242 lets the search "42" match as a part, and the capital in [Boss] shows that
        // the description is compared without regard to case.
        var map = new MapDataDefence { SetId = 4242, mode = EMapMode.塔防, des = "A [Boss] map", SceneGuid = "scene-guid" };
        Assert.Equal(match, map.IsMatch(search));
        // The search text is lower-cased but the scene id is compared as stored, so an id with
        // capitals does not match even its own text.
        Assert.False(new MapData { SceneGuid = "Scene-Guid" }.IsMatch("Scene-Guid"));
    }

    [Fact]
    public void AllTags_lists_each_bracketed_tag_of_the_listed_maps_once_in_order_of_first_appearance()
    {
        // The list holds a null entry, which is skipped, and a bracket pair split by a line break,
        // which is no tag. Adjacent brackets such as [b][c] count as two tags.
        MapDataOverview.Instance.maps = [new MapData { des = "[a] text [b]" }, null, new MapData { des = "[b][c]\n[not\nclosed]" }];
        Assert.Equal(["[a]", "[b]", "[c]"], MapData.AllTags());
        // The first search group offers the mode names as its values.
        Assert.Equal(["进攻", "同步PVP", "塔防", "异步PVP地图模板"], MapData.SearchDic()[0].Value);
    }

    [Fact]
    public void A_map_id_repeats_when_any_other_listed_map_has_it_listed_or_not()
    {
        var listed = new MapData { SetId = 3 };
        var unlisted = new MapData { SetId = 3 };
        MapDataOverview.Instance.maps = [listed, new MapData { SetId = 4 }];
        // The map's own entry does not count as a repeat, so an id held by this map alone is free.
        Assert.False(listed.CheckIdRepeat());
        // The unlisted map is compared with the list too, where another map already has id 3.
        Assert.True(unlisted.CheckIdRepeat());
        MapDataOverview.Instance.maps = [listed, unlisted];
        Assert.True(listed.IDRepeatTip());
    }

    [Fact]
    public void GetMap_finds_a_subclass_map_and_skips_a_map_of_another_class_with_the_id()
    {
        var defence = new MapDataDefence { SetId = 7 };
        var template = new MapDataAttackAsyncTemplate { SetId = 7 };
        // The map of the wrong class stands first with the same id, so a lookup that stopped at
        // the first id match would fail.
        MapDataOverview.Instance.maps = [defence, template, new MapDataAttack { SetId = 8 }];
        // MapDataAttackAsyncTemplate derives from MapDataAttack and therefore satisfies the
        // request.
        Assert.Same(template, MapDataOverview.Instance.GetMap<MapDataAttack>(7));
        Assert.Null(MapDataOverview.Instance.GetMap<MapDataSyncPVP>(7));
        // The template and the plain attack map both count; the defence map does not.
        Assert.Equal(2, MapDataOverview.Instance.GetMaps<MapDataAttack>().Count);
    }

    [Fact]
    public void Groups_are_listed_pre_order_and_found_at_any_depth()
    {
        var root = MapFixtures.Group("root", MapFixtures.Group("A", MapFixtures.Group("A1")), MapFixtures.Group("B"));
        var groups = new List<EnemyGroup>();
        root.GetGroups(groups);
        // A parent comes before its children, and A's child A1 before A's sibling B. The starting
        // group itself is included.
        Assert.Equal(["root", "A", "A1", "B"], groups.Select(g => g.ID));
        Assert.True(root.Contains("A1"));
        Assert.False(root.Contains("C"));
    }

    [Theory]
    [InlineData(EMapMode.进攻, typeof(MapDataAttack))]
    [InlineData(EMapMode.同步PVP, typeof(MapDataSyncPVP))]
    [InlineData(EMapMode.塔防, typeof(MapDataDefence))]
    [InlineData(EMapMode.异步PVP地图模板, typeof(MapDataAttackAsyncTemplate))]
    public void ToModeData_makes_the_mode_class_with_every_base_field_copied_deeply(EMapMode mode, Type modeClass)
    {
        // Conversion appends these entries to the source's lists, so they must be set before
        // ToModeData is called.
        EditorResDefine.Instance.Settings.initTraps = [6, 9];
        EditorResDefine.Instance.Settings.initBunkerGroup = ["B", "C"];
        var plain = MapFixtures.Filled<MapData>(1200);
        plain.mode = mode;

        var converted = plain.ToModeData();

        Assert.IsType(modeClass, converted);
        var baseFields = BaseFields(plain);
        var convertedFields = BaseFields(converted);
        // These two lists are meant to differ from the source, so they leave both sides here and
        // are checked by value below.
        convertedFields.Remove("TrapsID");
        convertedFields.Remove("ArtGroups");
        baseFields.Remove("TrapsID");
        baseFields.Remove("ArtGroups");
        // Comparing the JSON text covers nested values and field order at once.
        Assert.Equal(baseFields.ToString(), convertedFields.ToString());
        // The source's lists are kept and the settings' initial entries added.
        Assert.Equal([5, 6, 9], converted.TrapsID);
        Assert.Equal(["A", "B", "C"], converted.ArtGroups);
        // A deep copy: editing the new map leaves the old one alone.
        converted.Enemies![0].MonsterID = -1;
        // The change is made in a nested group, because a copy of the outer list alone would still
        // share it with the source.
        converted.EnemiesGroupData![0].ChildGroups![0].ID = "changed";
        Assert.Equal(1001, plain.Enemies![0].MonsterID);
        Assert.Equal("g1.a", plain.EnemiesGroupData![0].ChildGroups![0].ID);
    }

    [Fact]
    public void ToModeData_of_a_mode_map_or_an_unknown_mode_is_the_map_itself_and_mode_fields_start_empty()
    {
        var defence = new MapDataDefence();
        Assert.Same(defence, defence.ToModeData());
        // 99 matches no declared mode, so there is no class to convert to and the same object
        // comes back.
        var odd = new MapData { mode = (EMapMode)99 };
        Assert.Same(odd, odd.ToModeData());
        // The source's trap list is null, and the converted map gets an empty list in its place.
        var converted = (MapDataDefence)new MapData { mode = EMapMode.塔防, TrapsID = null }.ToModeData();
        Assert.Null(converted.LeaderNode);
        Assert.Empty(converted.DefencePaths!);
        Assert.Empty(converted.TrapsID!);
    }

    private static JObject BaseFields(MapData map)
    {
        // Both maps go through the asset writer, so only serialized fields take part in the
        // comparison.
        var fields = (JObject)JObject.Parse(DataAssetWriter.Write(map))["fields"]!;
        // A new MapData supplies the names that count as base fields; whatever a mode class adds
        // is dropped.
        var baseNames = new HashSet<string>(JObject.Parse(DataAssetWriter.Write(new MapData()))["fields"]!.Cast<JProperty>().Select(p => p.Name));
        // ToList finishes the query first, since removing properties while enumerating them would
        // break the enumeration.
        foreach (var name in fields.Properties().Select(p => p.Name).Where(n => !baseNames.Contains(n)).ToList()) fields.Remove(name);
        return fields;
    }
}
