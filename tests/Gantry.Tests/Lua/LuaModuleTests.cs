/*
 * Tests the Lua host from start to teardown: packs of chunks are indexed, loaded into a chunk
 * store and run in the main state, whose frame events a looper raises. AddGame supplies an init
 * script and a game entry, and StartMain brings the module up; tests of a single phase call
 * PreInit, LoadLuaBuffer or Init themselves. Scripts record what ran in globals, which are read
 * back while the state is open. Closing clears the module's reference, so tests that close it keep
 * the state in a local first.
 */
using Gantry.Engine.Core;
using Gantry.Config;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Tests.Lua;

public sealed class LuaModuleTests : IDisposable
{
    private const string InitScript = """
        inits = {}
        function OnLuaInit() inits[#inits + 1] = "OnLuaInit" end
        """;

    private const string GameEntryScript = """
        GameEntry = {}
        function GameEntry.OnGameStart(config) started = config or "none" end
        function GameEntry.OnGameStop() stopped = true end
        """;

    private readonly LuaHostFixture game = new();

    public void Dispose() => game.Dispose();

    private void AddGame(params (string Entry, string Source)[] more) =>
        game.AddPack("lua/64/main.luapack", [("Init", InitScript), ("GameEntry", GameEntryScript), .. more]);

    [Fact]
    public void Init_runs_the_init_script_and_the_game_entry_from_the_chunk_store()
    {
        AddGame();
        game.StartMain();
        // The config is handed over as plain text, so the script receives this string and not a
        // Lua table.
        game.Module.CallLuaOnGameStart("{ region = 'CN' }");

        Assert.True(game.Module.HasInitCompleted);
        Assert.Equal("OnLuaInit", game.Eval("inits[1]"));
        Assert.Equal("{ region = 'CN' }", game.Eval("started"));
        game.Module.CallLuaOnGameStop();
        Assert.Equal(true, game.Eval("stopped"));
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("Load Lua buffer cost time ", StringComparison.Ordinal));
        Assert.Same(game.Module.lua, game.Module.loop!.luaState);
    }

    [Fact]
    public void A_module_is_served_by_the_store_once_and_cached_by_the_state()
    {
        // The count goes up whenever the chunk body runs, so 1.0 after two requires shows that the
        // second was answered from package.loaded.
        AddGame(("UI/Login", "count = (count or 0) + 1 return { name = 'login' }"));
        game.StartMain();

        Assert.Equal(new object?[] { "login", "login", 1.0 },
            game.Lua.DoString("local a = require('UI.Login') return a.name, require('UI.Login').name, count"));
        // Emptying package.loaded sends require back to the store, which gives each chunk out once
        // and has none left under this name.
        var error = Assert.Throws<LuaException>(() => game.Lua.DoString("package.loaded['UI.Login'] = nil require('UI.Login')"));
        Assert.Contains("module 'UI.Login' not found", error.Message);
        Assert.Contains("no chunk 'UI/Login' in the chunk store", error.Message);
    }

    [Fact]
    public void A_chunk_run_by_name_can_be_run_once()
    {
        AddGame();
        game.StartMain();
        // This call fetches and runs GameEntry and so uses up its chunk, which is why the DoFile
        // below finds nothing. The null config arrives as nil, which the script turns into "none".
        game.Module.CallLuaOnGameStart(null);

        Assert.Equal("none", game.Eval("started"));
        var error = Assert.Throws<LuaException>(() => game.Module.DoFile("GameEntry"));
        Assert.Contains("cannot open GameEntry", error.Message);
    }

    [Fact]
    public void DoFile_returns_the_chunk_results()
    {
        AddGame(("tools/answer", "return 42, 'text', nil, true"));
        game.StartMain();

        // The .lua ending does not matter for the lookup, and the nil among the results keeps its
        // place as null.
        Assert.Equal(new object?[] { 42.0, "text", null, true }, game.Module.DoFile("tools/answer.lua"));
        game.AddPack("lua/64/more.luapack", ("tools/again", "return 'a', 'b'"));
        // A pack added after the start has to be indexed and then loaded before its chunks can be
        // run.
        game.IndexPacks();
        game.Module.LoadLuaBuffer(false);
        Assert.Equal(new object?[] { "a", "b", 2.0 }, game.Lua.DoString("local r = LuaModule.Instance:DoFile('tools/again') return r[1], r[2], #r"));
    }

    [Fact]
    public void Entries_of_the_same_lower_case_name_are_replaced_by_the_later_pack()
    {
        AddGame(("UI/Main", "return 'first'"));
        // Store names are compared in lower case, so UI/Main and ui/main are one key and the patch
        // pack's chunk replaces the first.
        game.AddPack("lua/64/patch.luapack", ("ui/main", "return 'second'"));
        game.StartMain();

        Assert.Equal("second", game.Eval("require('ui.main')"));
    }

    [Fact]
    public void An_entry_named_with_a_lua_ending_can_still_be_fetched()
    {
        AddGame(("ui/Helper.lua", "return 'helper'"));
        game.StartMain();

        Assert.Equal("helper", game.Eval("require('ui.helper')"));
    }

    [Fact]
    public void Only_the_head_packs_are_loaded_for_the_head_state()
    {
        game.AddPack("lua/64/tolua.luapack", ("tolua/base", "return 1"));
        game.AddPack("lua/64/_headlua.luapack", ("_headlua/HeadInit", "HeadInit = {}"));
        game.AddPack("lua/64/game.luapack", ("game/main", "return 3"));
        // Two chunks must stay out of the store: game/main, because its pack is not a head pack,
        // and this one, because it lies under lua/32 and not lua/64.
        game.AddPack("lua/32/_headlua.luapack", ("_headlua/Other", "return 4"));
        game.IndexPacks();

        game.Module.LoadLuaBuffer(onlyHeadLua: true);

        Assert.Equal(["_headlua/headinit", "tolua/base"], LuaFileUtils.Instance.zipMap.Keys.Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(game.PatchStorage, "lua", "64", "_headlua.luapack")), "packs are read from patch storage");
    }

    [Fact]
    public void LoadFilesTable_lists_the_chunks_not_fetched_yet()
    {
        AddGame(("b/one", "return 1"), ("a/two", "return 2"));
        game.StartMain();
        // The names come out sorted. The init chunk is missing because the start has already
        // fetched it, while gameentry is still listed because the game itself has not been
        // started.
        game.Module.LoadFilesTable("Files");

        Assert.Equal(new object?[] { "a/two", "b/one", "gameentry", null }, game.Lua.DoString("return Files[1], Files[2], Files[3], Files[4]"));
    }

    [Fact]
    public void Calls_by_name_follow_the_init_state()
    {
        AddGame(("probe", "function Probe(x) probed = (probed or 0) + (x or 1) return 'got ' .. tostring(x) end"));
        // Nothing has been initialised yet, so the call logs an error and returns instead of
        // throwing.
        game.Module.CallFunctionWithParam("Probe", 1);
        Assert.Contains("发送错误，lua没有初始化完毕。", game.Errors);

        game.IndexPacks();
        game.Module.PreInit();
        game.Module.LoadLuaBuffer(false);
        game.Module.DoFile("probe");
        // Probe is defined by now, but calls by name are dropped until Init has completed, so
        // probed stays nil. After Init the same call adds the default 1 and the next one adds 5,
        // which gives 6.
        game.Module.CallFunction("Probe");
        Assert.Null(game.Eval("probed"));

        game.Module.Init();
        game.Module.CallFunction("Probe");
        game.Module.CallFunctionWithParam("Probe", 5);
        Assert.Equal(6.0, game.Eval("probed"));
        Assert.Equal("got 2", game.Module.CallFunctionInvoke<int, string>("Probe", 2));
        // An unknown function gives the default result and a logged error, not an exception.
        Assert.Null(game.Module.CallFunctionInvoke<int, string>("Missing.Function", 2));
        Assert.Contains("Lua function Missing.Function not exists", game.Errors);
    }

    [Fact]
    public void Close_disposes_both_states_and_counts_init_as_not_completed()
    {
        AddGame(("probe", "function Probe() end"));
        game.StartMain();
        var main = game.Lua;

        game.Module.Close();

        Assert.True(main.IsDisposed);
        Assert.Null(game.Module.lua);
        Assert.False(game.Module.HasInitCompleted);
        Assert.Null(game.Module.loop);
        // With the state and the looper gone, a call by name and a frame step must both pass
        // without throwing.
        game.Module.CallFunction("Probe");
        game.Host.Step();
    }

    [Fact]
    public void The_teardown_closes_the_states_last()
    {
        AddGame();
        game.StartMain();
        var main = game.Lua;

        // Asked for from outside Lua, the teardown is finished when StopGame returns, with no
        // frame step in between.
        CoreRunner.StopGame();

        Assert.True(main.IsDisposed);
        Assert.Equal(DestroyQueue.Lua, game.Module.destroyQueue);
    }

    [Fact]
    public void StopGame_asked_for_by_a_script_waits_for_the_end_of_the_frame_then_stops_the_game_once_and_tears_down()
    {
        AddGame(("probe", """
            function GameEntry.OnGameStop() Debug.LogWarning("probe: stop") end
            function AskStop() CoreRunner.StopGame() CoreRunner.StopGame() Debug.LogWarning("probe: returned") end
            """));
        game.StartMain();
        // GameEntry must be loaded first, because the probe chunk replaces its OnGameStop and
        // would otherwise index a nil global.
        game.Module.CallLuaOnGameStart(null);
        game.Module.DoFile("probe");
        var main = game.Lua;

        game.Lua.CallFunction("AskStop");

        // The request came from inside a running script, so after the call returns the state is
        // still open and no quit has been asked for; the next step does both.
        Assert.False(main.IsDisposed);
        Assert.False(game.Host.Application.QuitRequested);
        game.Host.Step();
        Assert.True(main.IsDisposed);
        Assert.True(game.Host.Application.QuitRequested);
        Assert.Equal(0, game.Host.Application.ExitCode);
        // Text before the marker is cut off, which leaves order and number to compare: the script
        // returns before the stop runs, and two requests lead to one stop.
        Assert.Equal(["probe: returned", "probe: stop"],
            game.Log.Entries.Select(e => e.Message).Where(m => m.Contains("probe: ", StringComparison.Ordinal)).Select(m => m[m.IndexOf("probe: ", StringComparison.Ordinal)..]));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_hung_game_entry_logs_a_warning_with_the_Lua_traceback_and_goes_on()
    {
        game.AddPack("lua/64/main.luapack", ("Init", InitScript), ("GameEntry", """
            GameEntry = {}
            local function wait(turns)
              local x = 0
              for i = 1, turns do x = x + i % 7 end
            end
            function GameEntry.OnGameStart() wait(20000000) started = true end
            """));
        game.IndexPacks();
        // PreInit already creates the state, so the default limits can be checked here and the
        // long-call limit lowered before the game entry runs.
        game.Module.PreInit();
        Assert.Equal(LuaConst.longCallWarning, game.Lua.LongCallLimit);
        Assert.Equal(LuaConst.memoryLimit, game.Lua.MemoryLimit);
        Assert.Null(game.Lua.CallTimeLimit);
        game.Lua.LongCallLimit = TimeSpan.FromMilliseconds(50);
        game.Module.Init();

        game.Module.CallLuaOnGameStart(null);

        Assert.Equal(true, game.Eval("started"));
        var warning = Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("A Lua call has been running", StringComparison.Ordinal));
        Assert.Contains("GameEntry:4: in function 'wait'", warning.Message);
        Assert.Contains("GameEntry:6: in function <GameEntry:6>", warning.Message);
    }

    [Fact]
    public void A_script_that_closes_the_host_under_its_own_call_finishes_it_and_the_state_closes_afterwards()
    {
        AddGame();
        game.StartMain();
        var main = game.Lua;

        // The module lets go of the state at once, so the script already sees nil, but the state
        // is disposed only after the running chunk has handed back its results.
        var results = main.DoString("LuaModule.Instance:Close() return 'finished', LuaModule.Instance.lua == nil");

        Assert.Equal(new object?[] { "finished", true }, results);
        Assert.True(main.IsDisposed);
        Assert.Null(game.Module.lua);
        game.Host.Step();
    }

    [Fact]
    public void An_error_in_the_game_stop_is_logged_and_the_teardown_still_runs()
    {
        AddGame(("probe", "function GameEntry.OnGameStop() error('stop failed') end"));
        game.StartMain();
        game.Module.CallLuaOnGameStart(null);
        game.Module.DoFile("probe");
        var main = game.Lua;

        CoreRunner.StopGame();

        Assert.Contains(game.Errors, e => e.Contains("GameEntry.OnGameStop failed", StringComparison.Ordinal) && e.Contains("stop failed", StringComparison.Ordinal));
        Assert.True(main.IsDisposed);
        Assert.True(CoreRunner.isQuitApplication);
        Assert.True(game.Host.Application.QuitRequested);
    }

    [Fact]
    public void StopLooper_leaves_a_looper_bound_to_another_state_alone()
    {
        AddGame();
        game.StartMain();
        using var other = new LuaState();
        var looper = game.Module.loop;

        // The looper serves the main state, so naming a different state must neither destroy nor
        // rebind it.
        game.Module.StopLooper(other);
        game.Host.Step();

        Assert.Same(looper, game.Module.loop);
        Assert.True(Gantry.Engine.Core.EngineObject.IsAlive(looper));
        Assert.Same(game.Lua, looper!.luaState);
    }

    [Fact]
    public void The_profiler_module_is_attached_once_and_can_be_attached_again_after_detaching()
    {
        AddGame(("GantryEngine/Profiler", """
            local P = { starts = 0, stops = 0 }
            function P.start(self) self.starts = self.starts + 1 end
            function P.stop(self) self.stops = self.stops + 1 end
            ProfilerModule = P
            return P
            """));
        game.StartMain();

        game.Module.AttachProfiler();
        game.Module.AttachProfiler();
        Assert.Equal(1.0, game.Eval("ProfilerModule.starts"));

        game.Module.DetachProfiler();
        game.Module.DetachProfiler();
        Assert.Equal(1.0, game.Eval("ProfilerModule.stops"));
        Assert.Null(game.Module.profiler);

        game.Module.AttachProfiler();
        // The count goes on from 1 to 2, so the same module table is in use again; a fresh run of
        // the chunk would have begun at 0.
        Assert.Equal(2.0, game.Eval("ProfilerModule.starts"));
    }

    [Fact]
    public void Lua_reaches_the_host_the_runner_and_the_root_nodes()
    {
        AddGame();
        game.StartMain();
        Gantry.Runtime.RootNodeManager.Instance!.GetNode(0);

        Assert.Equal(new object?[] { true, "_headlua", "lua/64", "assets/bundleresources/lua/64/", false, false, "_UI", true, true },
            game.Lua.DoString("""
                local host = LuaModule.Instance
                local node = RootNodeManager.Instance:GetNode(0)
                return host == LuaModule.Instance, LuaModule.HeadLuaFolder, LuaModule.LuaBundleFolder, LuaModule.LuaAssetPrefix,
                  RootNodeManager.IsDestroyed, CoreRunner.isQuitApplication, tostring(node), IsAlive(node), host.lua ~= nil
                """));
        // Setup and instance handling stay out of a script's reach, so calling them is a Lua
        // error.
        Assert.Throws<LuaException>(() => game.Lua.DoString("LuaModule.Instance:PreInit()"));
        Assert.Throws<LuaException>(() => game.Lua.DoString("LuaModule.Instance:ClearInstance()"));
        // rawget ignores metatables, so nil shows that the class table itself holds no constructor
        // entry.
        Assert.Null(game.Lua.DoString("return rawget(LuaModule, 'New')")[0]);
    }
}
