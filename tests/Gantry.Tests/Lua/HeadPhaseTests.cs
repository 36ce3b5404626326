/*
 * Runs the head phase, the short-lived Lua state that LuaModule runs before the main one, on a
 * headless engine from LuaHostFixture. Packs are added and indexed first, then a routine is
 * started on CoreRunner and the host is stepped by hand until the routine ends. The tests cover
 * the normal hand-over to the main state, a done check that raises an error, and a done check that
 * does not exist.
 */
using Gantry.Engine.Core;
using Gantry.Runtime;

namespace Gantry.Tests.Lua;

public sealed class HeadPhaseTests : IDisposable
{
    /// <summary>
    /// The script counts updates and reports done from the third one, so the head state must
    /// survive several frames. The frame handler is added in OnLuaInit, so frames stays 0 unless
    /// that function has run.
    /// </summary>
    private const string HeadInit = """
        HeadInit = { frames = 0 }
        function HeadInit.OnLuaInit()
          HeadInit.started = true
          FrameEvents.Update:Add(function() HeadInit.frames = HeadInit.frames + 1 end)
        end
        function HeadInit.IsHeadDone() return HeadInit.frames >= 3 end
        function HeadInit.onDestroy() HeadDestroyed = true end
        """;

    private readonly LuaHostFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_head_state_runs_until_its_scripts_are_done_then_hands_over()
    {
        game.AddPack("lua/64/_headlua.luapack", ("_headlua/HeadInit", HeadInit));
        game.AddPack("lua/64/main.luapack", ("Init", "function OnLuaInit() end"));
        game.IndexPacks();
        var routine = CoreRunner.GetRunner()!.StartRoutine(game.Module.RunHeadLua());

        game.Host.Step();
        var head = game.Module.headLua!;
        Assert.Equal(true, head.GetPath("HeadInit.started"));
        Assert.Same(head, game.Module.loop!.luaState);
        Assert.True(game.Host.StepUntil(() => routine.IsDone, 10));
        Assert.True((double)head.GetPath("HeadInit.frames")! >= 3);

        // Keep the looper in a local, because ClearHeadLua sets loop to null while the object
        // itself lives until the next step.
        var looper = game.Module.loop;
        game.Module.ClearHeadLua();
        Assert.True(head.IsDisposed);
        Assert.Null(game.Module.headLua);
        Assert.Null(game.Module.loop);
        Assert.True(EngineObject.IsAlive(looper), "the looper goes at the end of the frame");
        game.Host.Step();
        Assert.False(EngineObject.IsAlive(looper));

        // The main state must start cleanly after the head state has gone, and with a looper of
        // its own.
        game.Module.PreInit();
        game.Module.Init();
        Assert.NotSame(looper, game.Module.loop);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_head_done_check_that_fails_is_logged_and_lets_start_up_go_on()
    {
        // The wait runs inside start-up's routine: an error escaping it would end start-up for good.
        game.AddPack("lua/64/_headlua.luapack", ("_headlua/HeadInit", """
            HeadInit = { OnLuaInit = function() end }
            function HeadInit.IsHeadDone() error('no config yet') end
            """));
        game.IndexPacks();
        var outer = CoreRunner.GetRunner()!.StartRoutine(AfterHeadPhase());

        Assert.True(game.Host.StepUntil(() => outer.IsDone, 10));
        Assert.True(wentOn);
        Assert.Contains(game.Errors, e => e.Contains("HeadInit.IsHeadDone failed", StringComparison.Ordinal) && e.Contains("no config yet", StringComparison.Ordinal));
    }

    /// <summary>
    /// Set only after the nested head routine returns control, so it stays false if the error ends
    /// the outer routine.
    /// </summary>
    private bool wentOn;

    private System.Collections.IEnumerator AfterHeadPhase()
    {
        yield return game.Module.RunHeadLua();
        wentOn = true;
    }

    [Fact]
    public void Without_a_head_done_function_the_wait_ends_in_the_same_frame()
    {
        game.AddPack("lua/64/_headlua.luapack", ("_headlua/HeadInit", "HeadInit = { OnLuaInit = function() end }"));
        game.IndexPacks();
        // The head state is prepared step by step here, so that WaitHeadLuaDone can be started
        // alone.
        game.Module.PreInitHead();
        game.Module.LoadLuaBuffer(true);
        game.Module.InitHeadLuaState();

        var routine = CoreRunner.GetRunner()!.StartRoutine(game.Module.WaitHeadLuaDone());

        // No Step comes before this check: the routine has to finish inside StartRoutine itself.
        Assert.True(routine.IsDone);
        Assert.Contains("Lua function HeadInit.IsHeadDone not exists", game.Errors);
    }
}
