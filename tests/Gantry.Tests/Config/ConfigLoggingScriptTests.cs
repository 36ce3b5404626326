/*
 * Runs named cases from one Lua script against the framework's bindings and checks in C# what they
 * logged or changed. The constructor registers the bindings and runs the script, which returns a
 * table of functions; RunCase calls one of them while capturing the log. The log level and some
 * flags are static, so the class belongs to a collection that shares the global log settings.
 */
using Gantry.Lua.Toolkit;
using Gantry.Config;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Logging;
using Gantry.Lua;
using Gantry.Tests.Logging;
using Gantry.Util;

namespace Gantry.Tests.Config;

/// <summary>Runs the cases of Fixtures/config_logging.lua on the real interpreter with the framework's bindings.</summary>
[Collection(GlobalLogSettings.Name)]
public sealed class ConfigLoggingScriptTests : IDisposable
{
    private static readonly string ScriptPath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "config_logging.lua");

    private readonly HeadlessHost host = new();
    private readonly LuaState lua = new();
    private readonly LogLevelScope level = new(GameConfig.CurLogLevel);
    private readonly LuaTable cases;

    public ConfigLoggingScriptTests()
    {
        // The host's way: every catalogued assembly, Gantry's included once it is loaded.
        lua.RegisterAllBindings();
        // Puts the device offline before the script loads, so no case sees the machine's real
        // network state.
        host.Application.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        cases = (LuaTable)lua.DoChunk(File.ReadAllBytes(ScriptPath), "@config_logging.lua")[0]!;
    }

    /// <summary>
    /// Capturing starts before the call so that its first line is included. The caller owns the
    /// returned capture and must dispose it.
    /// </summary>
    private LogCapture RunCase(string name)
    {
        var capture = EngineLog.Capture();
        cases.GetFunction(name)!.Call();
        return capture;
    }

    [Theory]
    [InlineData("md5")]
    [InlineData("trailer")]
    [InlineData("config")]
    public void The_case_passes_in_Lua(string name)
    {
        using var capture = RunCase(name);
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void Log_calls_from_Lua_pass_the_level_gate_as_in_CSharp()
    {
        using var capture = RunCase("log_levels");

        var lines = capture.Entries.Select(e => $"{e.Level}:{e.Message}").ToArray();
        Assert.Equal(6, lines.Length);
        Assert.Equal("Warning:warning at 1", lines[0]);
        // The error line carries a time of day, so it is matched by pattern while the others are
        // compared as plain text.
        Assert.Matches(@"^Error:\d\d:\d\d:\d\d\.\d{3}-0 error at 1$", lines[1]);
        Assert.Equal(["Info:info at 0", "Info:a1True", "Info:1+2=3", "Warning:wx"], lines[2..]);
        Assert.Equal(Debug.LOG_LEVEL_RELEASE, GameConfig.CurLogLevel);
    }

    [Fact]
    public void Entries_queued_from_Lua_print_ten_a_frame_and_switching_off_prints_the_rest()
    {
        using var capture = RunCase("delayed_log");
        Assert.Empty(capture.Entries);

        host.Step();
        // Twelve entries are queued and a frame prints ten. The last two appear only when the
        // delayed log is switched off, without another step.
        Assert.Equal(10, capture.Entries.Count);
        Assert.StartsWith("queued 1\nStackInfo:\n[Link Target] at ", capture.Entries[0].Message);

        lua.DoString("DebugTools.SwitchDelayLog(false)");
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"queued {i}"), capture.Entries.Select(e => e.Message.Split('\n')[0]));
    }

    [Fact]
    public void The_other_bound_utilities_answer_from_Lua()
    {
        using var capture = RunCase("utilities");

        Assert.Equal("from lua", host.Application.Device.Clipboard.Text);
        Assert.False(GantryUtils.useImmediateDestory);
        Assert.Equal(5, host.Application.Quality.Level);
        Assert.Contains(capture.Errors, e => e.Message.Contains("FileUtils.Exists: refused path \"/etc/passwd\"", StringComparison.Ordinal));
        // The flag is static and the script turned it off, so it is set back for the tests that
        // follow.
        GantryUtils.useImmediateDestory = true;
    }

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
        level.Dispose();
    }
}
