/*
 * Runs the sample game through start-up under different settings and scripts, and checks the order
 * of its phases: patching, the head Lua state, the main Lua state and the stop. Each test builds
 * its own run, often with replaced source files or a loopback server, steps frames until the game
 * logs its start or asks to quit, then inspects the log and the framework's singletons. Those
 * singletons and some settings are process-wide, so the class belongs to the collection that runs
 * without parallel tests.
 */
using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.Patch;
using Gantry.Quality;
using Gantry.Resource;
using Gantry.Runtime;
using Gantry.Startup;
using Gantry.Tests.Patch;

namespace Gantry.Tests.Startup;

[Collection(StartupRuns.Name)]
public sealed class StewardTests
{
    /// <summary>
    /// Key under which tests replace the head script in the package; the value is the new source
    /// text.
    /// </summary>
    private const string HeadScript = "lua/_headlua/HeadInit.lua";

    /// <summary>Head scripts that log when they start and, if given, answer IsHeadDone false that many times.</summary>
    private static Dictionary<string, string?> HeadThatWaits(int? falseAnswers) => new()
    {
        [HeadScript] = $$"""
            GameConfig.CurLogLevel = Debug.LOG_LEVEL_LOG
            HeadInit = {}
            local answers = 0
            function HeadInit.OnLuaInit() Debug.Log("head started") end
            {{(falseAnswers is { } count ? $"function HeadInit.IsHeadDone() answers = answers + 1 return answers > {count} end" : "")}}
            """,
    };

    /// <summary>
    /// Measures the gap in engine frames, not in time, from the frame numbers stamped on two log
    /// lines, so a slow machine does not change the result. Each call uses a run of its own.
    /// </summary>
    private static int FramesFromHeadToGame(int? falseAnswers)
    {
        using var run = new StartupRun(HeadThatWaits(falseAnswers));
        run.StepUntilGameStarted();
        return run.FrameOf("Demo: OnLuaInit") - run.FrameOf("head started");
    }

    [Fact]
    public void Without_a_server_and_with_patching_off_the_game_starts_with_no_head_config_text_and_the_patch_state_saved()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();

        Assert.True(run.Logged("Demo: GameEntry.OnGameStart luaCode=nil"), run.LogText);
        Assert.Null(Patcher.Instance!.headConfig);
        Assert.Equal(PatchHelper.kStepSavePatchVersionAndInfo, PatchHelper.step);
        Assert.DoesNotContain(run.Entries, entry => entry.Level == LogLevel.Error);
        Assert.True(LuaModule.Instance!.HasInitCompleted);
        // The head state must be gone once the main one is running.
        Assert.Null(LuaModule.Instance.headLua);
    }

    [Fact]
    public void With_patching_off_no_server_is_asked_and_the_save_localization_and_head_steps_run_but_not_the_version_list_or_downloads()
    {
        using var server = new LoopbackServer();
        using var run = new StartupRun(new Dictionary<string, string?> { ["build.json"] = DemoSample.SettingsWithServer(server.BaseUrl) });
        run.StepUntilGameStarted();

        // The settings name a live server that records its requests, so an empty list shows that
        // none was made, not that one failed.
        Assert.Empty(server.Requests);
        Assert.True(File.Exists(Path.Combine(run.PatchStorage, PatchHelper.PatchInfoFullFile)), "step 51 saved the list");
        Assert.Equal(["chs", "eng"], Gantry.Languages.LanguageManager.Instance!.supportedLanguages);
        Assert.True(run.Logged("Demo: GameEntry.OnGameStart"), run.LogText);
        Assert.Null(Gantry.Download.ResDownloadManager.Instance!.patchJob);
    }

    [Fact]
    public void A_head_config_that_switches_patching_off_overrides_the_packaged_switch_and_hands_its_Lua_text_to_the_game()
    {
        using var server = new LoopbackServer();
        server.ServeSigned("/head_config_android", HeadConfigTests.FileOf([("patchEnable", "false"), ("luaCode", "return 7")]));
        using var run = new StartupRun(new Dictionary<string, string?> { ["build.json"] = DemoSample.SettingsWithServer(server.BaseUrl, appPatch: true) });
        run.StepUntilGameStarted();

        // The raw switch still shows the packaged value, true, while the effective one follows the
        // head config, false.
        Assert.True(Patcher.Instance!.IsPatchEnabledRaw());
        Assert.False(Patcher.Instance.IsPatchEnabled());
        // Compares the whole request list in order, so any further request, such as one for a
        // version list, would fail here.
        Assert.Equal(["/head_config_android", "/head_config_android.sig"], server.Requests);
        Assert.True(run.Logged("Demo: GameEntry.OnGameStart luaCode=return 7"), run.LogText);
    }

    [Fact]
    public void A_head_state_that_is_not_done_for_ten_frames_holds_start_up_ten_frames_and_one_without_the_function_not_at_all()
    {
        var withoutFunction = FramesFromHeadToGame(null);
        var doneAtOnce = FramesFromHeadToGame(0);
        var tenFramesLate = FramesFromHeadToGame(10);

        // The script answers "answers > count" after adding one. With 0 the first answer is
        // already true, which must cost no more frames than having no function.
        Assert.Equal(doneAtOnce, withoutFunction);
        // With 10, calls one to ten answer false and the eleventh true, which adds exactly ten
        // frames.
        Assert.Equal(doneAtOnce + 10, tenFramesLate);
    }

    [Fact]
    public void One_frame_without_any_Lua_state_separates_the_head_and_main_states_and_focus_reaches_Lua_only_in_the_game()
    {
        using var run = new StartupRun();
        var phases = new List<(bool Head, bool Main)>();
        // The condition doubles as a probe: it is evaluated once before each step, so the list
        // holds one entry per frame.
        Assert.True(run.StepUntil(() =>
        {
            phases.Add((run.Lua?.headLua is not null, run.Lua?.lua is not null));
            // Focus is flipped in the gap between the states and, below, while the head state
            // lives, so a call leaking into Lua would show in the log.
            if (phases[^1] == (false, false) && phases.Any(p => p.Head)) run.Host.Application.SetFocus(!run.Host.Application.HasFocus);
            if (phases[^1].Head) run.Host.Application.SetFocus(!run.Host.Application.HasFocus);
            return phases[^1].Main;
        }), run.LogText);
        run.StepUntilGameStarted();

        // Frames before the head state also have neither state, so they are cut off before the gap
        // is counted.
        var fromHead = phases.SkipWhile(p => !p.Head).ToList();
        Assert.Equal(1, fromHead.Count(p => p == (false, false)));
        Assert.Equal((false, true), fromHead[^1]);
        Assert.False(run.Logged("GameEntry.OnFocus"), run.LogText);

        // No frame is stepped before the check, so the focus change has to reach Lua within this
        // call.
        run.Host.Application.SetFocus(!run.Host.Application.HasFocus);
        Assert.True(run.Logged("GameEntry.OnFocus"), run.LogText);
    }

    [Fact]
    public void Stopping_the_game_calls_OnGameStop_once_and_tears_the_framework_down()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var lua = LuaModule.Instance!;
        // Kept before the stop so that its disposal can be checked afterwards.
        var main = lua.lua!;

        // The second disabling checks that enabling the component again does not bring about
        // another stop call.
        run.Steward!.Enabled = false;
        run.Steward.Enabled = true;
        run.Steward.Enabled = false;

        Assert.Equal(1, run.Count("Demo: GameEntry.OnGameStop"));
        Assert.True(main.IsDisposed);
        Assert.False(lua.HasInitCompleted);
        Assert.True(CoreRunner.isQuitApplication);
    }

    [Fact]
    public void The_saved_quality_level_applies_from_start_up()
    {
        // The component is added later, so the preference is already stored when start-up reads
        // it.
        using var run = new StartupRun(start: false);
        run.Host.Application.Preferences.SetInt("GameQuality", GameQualitySettings.QualityFast);
        run.Start();
        run.StepUntilGameStarted();

        Assert.Equal(GameQualitySettings.QualityFast, GameQualitySettings.QualityLevel);
    }

    [Fact]
    public void Stopping_before_the_game_phase_calls_no_Lua()
    {
        using var run = new StartupRun();
        // Stops as soon as the head state exists, before the main state that holds the game's
        // entry has started.
        Assert.True(run.StepUntil(() => run.Lua?.headLua is not null), run.LogText);

        run.Steward!.Enabled = false;

        Assert.False(run.Logged("GameEntry.OnGameStop"), run.LogText);
        Assert.True(run.Logged(Steward.GameStoppedMessage));
    }

    [Fact]
    public void A_broken_game_script_ends_the_application_with_an_error_instead_of_standing_still()
    {
        using var run = new StartupRun(new Dictionary<string, string?> { ["lua/Init.lua"] = "error('the game cannot start')" });
        // This wait also ends when the application asks to quit, so it returns here although the
        // game never starts.
        run.StepUntilGameStarted();

        Assert.Equal(Steward.StartupFailedExitCode, run.Host.Application.ExitCode);
        Assert.Contains(run.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("the game cannot start", StringComparison.Ordinal));
    }

    [Fact]
    public void Outside_bundle_mode_start_up_reports_the_error_and_ends_the_application()
    {
        using var run = new StartupRun(start: false);
        try
        {
            // The flag is static and outlives the run, so the finally block must restore it for
            // later tests.
            ResConfig.isLoadFromBundle = false;
            run.Start();
            run.StepUntilGameStarted();
        }
        finally
        {
            ResConfig.isLoadFromBundle = true;
        }

        Assert.Equal(Steward.StartupFailedExitCode, run.Host.Application.ExitCode);
        Assert.Contains(run.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("Only Bundle Mode is supported in Non Editor Platform", StringComparison.Ordinal));
    }

    [Fact]
    public void A_head_script_that_fails_is_logged_as_an_error_and_start_up_goes_on()
    {
        using var run = new StartupRun(new Dictionary<string, string?> { [HeadScript] = "error('head broken')" });
        run.StepUntilGameStarted();

        // The failure has to be logged, yet the game entry must still be reached.
        Assert.Contains(run.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("head broken", StringComparison.Ordinal));
        Assert.True(run.Logged("Demo: GameEntry.OnGameStart"), run.LogText);
    }
}
