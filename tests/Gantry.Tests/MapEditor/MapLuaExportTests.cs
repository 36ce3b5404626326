/*
 * Checks that a map written as a Lua module gives the same values when Lua code requires it. Two
 * tests put the written text into a script pack, start the game on it and evaluate Lua expressions
 * against the loaded module, so they test the text through a real Lua reader and not by comparing
 * strings. The third writes the module to disk and checks its path and heading. Pack contents must
 * be added before StartMain, and evaluation comes after it.
 */
using Gantry.MapEditor.Data;
using Gantry.Runtime;
using Gantry.Tests.Lua;

namespace Gantry.Tests.MapEditor;

public sealed class MapLuaExportTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so no test sees modules
    /// loaded by another.
    /// </summary>
    private readonly LuaHostFixture game = new();

    public MapLuaExportTests() => FrameworkTypes.Register();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Runs as the body of the MapCheck module, whose first line, put in front by the test, sets
    /// name. Level 2 in error reports the line of the failing check instead of the helper. The
    /// comparison with 0.1 needs the short decimal form in the module: 0.1f widened to a double is
    /// about 0.1000000015 and would not be equal. The final true becomes the result of require.
    /// </summary>
    private const string Checks = """
        local map = require(name)
        local function check(ok, what) if not ok then error(what, 2) end end
        check(map.SetId == 1001 and map.mode == 20 and map.dir == 2, "ids and enums are numbers")
        check(map.size.x == 12 and map.size.y == 9, "integer vectors")
        check(map.cameraRota.x == 45 and map.cameraRota.y == 90 and map.cameraRota.z == 1, "float vectors")
        check(map.leaderRota == 33.25 and map.cameraDistance == 20.5, "floats")
        check(map.vFollowCameraOffset.x == 0.1 and map.vFollowCameraOffset.z == 0.3, "short float forms read back")
        check(map.des == "line one [boss]\nline two" and map.unableRecommendCameraMove == true, "texts and flags")
        check(map.ShowDetail == nil and map.NPCMonsterId == nil and #map.MonstersId == 0, "left out, null and empty")
        check(#map.TrapsID == 2 and map.TrapsID[1] == 5 and map.TrapsID[2] == 6, "1-based lists")
        check(map.EnemiesGroupData[1].ChildGroups[1].ChildGroups[1].ID == "g1.a.x", "the group tree")
        check(map.Enemies[1].BornPosition.z == 4 and map.Enemies[1].MonsterID == 1001, "records")
        check(map.MapObjects[1].SpacePosi[2].Posi.x == 6, "records in records")
        check(map.Areas[1].Type == 4 and map.SceneAreas[1].GoInstanceID == -1234, "area enums and negative numbers")
        local path = map.DefencePaths[1]
        check(path.CheckPoint.ID == "check" and path.Points[2].z == 4 and path.StopPois[1].StayTime == 2.5, "defence paths")
        check(map.LeaderNode.Type == 2 and map.LeaderNode.LinkNPCGroup == nil, "leader node")
        check(map.MachineUnits[1].UnitData.MonsterID == 301 and map.MachineUnits[1].Size.y == 3, "machines")
        return true
        """;

    [Fact]
    public void An_exported_defence_map_is_required_by_its_module_name_and_carries_fields_enums_and_vectors()
    {
        var map = MapFixtures.Filled<MapDataDefence>(1001);
        // Set to true so that the nil check on ShowDetail proves the export leaves the field out,
        // not merely that it was never set.
        map.ShowDetail = true;
        var module = MapLuaExport.Write(map);
        var name = EditorResDefine.MapRequireName(map.SetId);
        Assert.Equal("ClientData/BattleMap/Maps/1001", name);

        game.AddPack("lua/64/main.luapack", ("Init", "function OnLuaInit() end"), ("GameEntry", "GameEntry = {}"), (name, module), ("MapCheck", $"name = '{name}'\n" + Checks));
        game.StartMain();

        Assert.Equal(true, game.Eval("require('MapCheck')"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Dictionaries_are_keyed_by_their_integers_and_awkward_texts_and_numbers_read_back()
    {
        // The text mixes quotes, a backslash, control characters and a final NUL, each of which
        // could break or cut short a quoted Lua string. NaN and infinity have no Lua number
        // literal.
        var map = new MapDataAttack { SetId = 9, des = "quote \" back \\ bell \a tab \t end\0", leaderRota = float.NaN, cameraFov = float.PositiveInfinity, cameraDistance = 1e-7f };
        // Keys 10 and -2 do not form a run starting at 1, so they can be found again only if the
        // module writes each key explicitly.
        map.LeaderMapPath!.PathSegs = new() { [10] = new PathSeg { Index = 10 }, [-2] = new PathSeg { Index = -2 } };
        game.AddPack("lua/64/main.luapack", ("Init", "function OnLuaInit() end"), ("GameEntry", "GameEntry = {}"), ("m9", MapLuaExport.Write(map)));
        game.StartMain();

        Assert.Equal(true, game.Eval("(function() local m = require('m9') return m.LeaderMapPath.PathSegs[10].Index == 10 and m.LeaderMapPath.PathSegs[-2].Index == -2 end)()"));
        Assert.Equal(map.des, game.Eval("require('m9').des"));
        // NaN is the one number that differs from itself, so inequality is the check that it came
        // back.
        Assert.Equal(true, game.Eval("(function() local m = require('m9') return m.leaderRota ~= m.leaderRota and m.cameraFov == math.huge end)()"));
        // The expected value is the double 1e-7, which a widened 1e-7f would not equal, so this
        // too relies on the short decimal form.
        Assert.Equal(1e-7, game.Eval("require('m9').cameraDistance"));
    }

    [Fact]
    public void The_module_is_written_below_the_map_export_folder_by_id()
    {
        var root = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Nothing has created root yet, so the export has to make the whole folder chain
            // itself.
            var path = MapLuaExport.Export(root, new MapData { SetId = 42 });
            Assert.Equal(Path.Combine(root, "Scripts/.Lua/ClientData/BattleMap/Maps", "42.lua"), path);
            Assert.StartsWith("-- Map 42 (MapData)", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
