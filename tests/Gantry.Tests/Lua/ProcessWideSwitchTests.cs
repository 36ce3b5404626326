/*
 * Tests the switches that decide where Lua chunks come from, how they are named and whether soft
 * masks skip their late update. A test sets its switch first, then fills patch storage with packs
 * or loose files where it needs them, and only then starts the module. Dispose turns the switches
 * back, so that no setting reaches a later test.
 */
using Gantry.Lua.Toolkit;
using Gantry.Config;
using Gantry.Engine.UI.Masks;
using Gantry.Resource;
using Gantry.Runtime;

namespace Gantry.Tests.Lua;

/// <summary>
/// The publish-build switch, the debugger switch and the soft masks' skip switch are process-wide, so
/// the tests that turn them run alone, after the others. The bundle-mode switch is per engine.
/// </summary>
[CollectionDefinition(nameof(ProcessWideSwitchTests), DisableParallelization = true)]
[Collection(nameof(ProcessWideSwitchTests))]
public sealed class ProcessWideSwitchTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    /// <summary>
    /// Read before a test changes it, so that Dispose can put back the value found here. The other
    /// switches go back to fixed values.
    /// </summary>
    private readonly bool wasPublish = GameConfig.IsPublishVersion;

    public void Dispose()
    {
        ResConfig.isLoadFromBundle = true;
        GameConfig.IsPublishVersion = wasPublish;
        LuaConst.openLuaDebugger = false;
        SoftMask.SkipLateUpdate = false;
        game.Dispose();
    }

    /// <summary>
    /// Puts a script under the lua folder of patch storage, creating missing folders and
    /// overwriting a file of the same name. The full path is returned for the test that compares it
    /// with a chunk name.
    /// </summary>
    public static string WriteLooseScript(LuaHostFixture game, string relativePath, string source)
    {
        var path = Path.Combine(game.PatchStorage, "lua", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, source);
        return path;
    }

    [Fact]
    public void Scripts_read_and_turn_the_soft_masks_skip_switch()
    {
        var lua = game.PreparedState();
        Assert.Equal(false, game.Eval("LuaToolkit.softMaskSkipLateUpdate"));

        // The write has to land in the C# static itself, so it is checked from both sides below.
        lua.DoString("LuaToolkit.softMaskSkipLateUpdate = true");

        Assert.True(SoftMask.SkipLateUpdate);
        Assert.Equal(true, game.Eval("LuaToolkit.softMaskSkipLateUpdate"));
    }

    [Fact]
    public void Outside_bundle_mode_the_store_cannot_be_filled()
    {
        ResConfig.isLoadFromBundle = false;

        var error = Assert.Throws<InvalidOperationException>(() => game.Module.LoadLuaBuffer(false));
        Assert.Equal("Only Bundle Mode is supported in Non Editor Platform", error.Message);
    }

    [Fact]
    public void The_head_phase_logs_the_failure_and_ends_without_waiting()
    {
        ResConfig.isLoadFromBundle = false;
        game.Module.PreInitHead();
        var runner = CoreRunner.GetRunner()!;
        // The failure inside the routine is logged instead of thrown, and one frame step is enough
        // for the routine to end.
        var routine = runner.StartRoutine(game.Module.InitHeadLua());
        game.Host.Step();

        Assert.True(routine.IsDone);
        Assert.Contains(game.Errors, e => e.Contains("The head Lua failed to start") && e.Contains("Only Bundle Mode is supported"));
    }

    [Fact]
    public void In_a_development_build_loose_scripts_replace_packed_chunks_and_their_folder_is_searched()
    {
        GameConfig.IsPublishVersion = false;
        game.AddPack("lua/64/main.luapack", ("Init", "function OnLuaInit() end"), ("UI/Main", "return 'packed'"));
        WriteLooseScript(game, "UI/Main.lua", "return 'loose'");
        game.StartMain();

        // Both copies answer to ui.main, and outside a publish build the loose file wins over the
        // packed chunk.
        Assert.Equal("loose", game.Eval("require('ui.main')"));
        Assert.True(game.Module.HasLuaScript("UI/Main.lua"));
        Assert.True(game.Module.HasLuaScript("UI/Main"));
        Assert.False(game.Module.HasLuaScript("UI/Other"));
    }

    [Fact]
    public void A_publish_build_leaves_the_loose_scripts_out()
    {
        GameConfig.IsPublishVersion = true;
        game.AddPack("lua/64/main.luapack", ("Init", "function OnLuaInit() end"), ("UI/Main", "return 'packed'"));
        WriteLooseScript(game, "UI/Main.lua", "return 'loose'");
        game.StartMain();

        Assert.Equal("packed", game.Eval("require('ui.main')"));
        // The file does exist on disk, but a publish build does not count it.
        Assert.False(game.Module.HasLuaScript("UI/Main"));
    }

    [Fact]
    public void With_the_debugger_switch_chunks_are_named_by_their_disk_path()
    {
        LuaConst.openLuaDebugger = true;
        GameConfig.IsPublishVersion = false;
        game.AddPack("lua/64/main.luapack", ("Init", "function OnLuaInit() end"));
        var loose = WriteLooseScript(game, "ui/where.lua", "return debug.getinfo(1, 'S').source");
        game.StartMain();

        // Lua marks a chunk name that is a file path with a leading @, so the source must be that
        // sign followed by the path just written.
        Assert.Equal("@" + loose, game.Eval("require('ui.where')"));
    }
}
