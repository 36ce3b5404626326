/*
 * Checks how the interpreter library is picked from a setting, loaded, and reported when missing.
 * The choice is read from an environment variable and holds for the process, so one test starts a
 * second `dotnet test` with the variable set to run the listed suites under LuaJIT. That test is
 * skipped where LuaJIT is not installed and returns at once when the current process already runs
 * it.
 */
using System.Diagnostics;
using Gantry.Lua.Native;

namespace Gantry.Lua.Tests;

/// <summary>A test that runs only where LuaJIT (libluajit-5.1-2) is installed.</summary>
public sealed class LuaJitFactAttribute : FactAttribute
{
    public LuaJitFactAttribute()
    {
        if (!LuaLibrary.IsAvailable(LuaLibrary.LuaJit)) Skip = "LuaJIT (libluajit-5.1-2) is not installed";
    }
}

public sealed class LuaLibraryTests
{
    /// <summary>
    /// Null and empty fall back to Lua 5.1, "luajit" is matched without regard to case or
    /// surrounding spaces, and a path passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, LuaLibrary.Lua51)]
    [InlineData("", LuaLibrary.Lua51)]
    [InlineData("luajit", LuaLibrary.LuaJit)]
    [InlineData(" LuaJIT ", LuaLibrary.LuaJit)]
    [InlineData("/opt/lua/liblua.so", "/opt/lua/liblua.so")]
    public void The_setting_names_the_library(string? setting, string expected) => Assert.Equal(expected, LuaLibrary.ResolveName(setting));

    [Theory]
    [InlineData("liblua5.1-missing.so.9", "liblua5.1-0")]
    [InlineData("libluajit-missing.so.9", "libluajit-5.1-2")]
    public void A_missing_library_names_the_Debian_package(string name, string package)
    {
        var error = Assert.Throws<DllNotFoundException>(() => LuaLibrary.OpenGlobal(name));
        Assert.Contains($"Install the Debian package {package}", error.Message);
    }

    [Fact]
    public void The_requested_interpreter_is_the_one_loaded()
    {
        using var lua = new LuaState();
        Assert.Equal(LuaLibrary.ResolveName(Environment.GetEnvironmentVariable(LuaLibrary.EnvironmentVariable)), LuaLibrary.LoadedName);
        // `jit` is a global that LuaJIT defines and Lua 5.1 does not, so on Lua 5.1 the expression
        // falls through to _VERSION.
        var version = lua.DoString("return jit and jit.version or _VERSION")[0] as string;
        Assert.Equal(LuaLibrary.IsLuaJit, version!.StartsWith("LuaJIT", StringComparison.Ordinal));
        // The libraries are opened one by one: LuaJIT's compiler is on, and its ffi is never offered.
        Assert.Equal(LuaLibrary.IsLuaJit, lua.DoString("return jit ~= nil and jit.status()")[0] is true);
        // The inner parentheses cut pcall's results to the first, so false here means that require
        // raised an error.
        Assert.Equal(false, lua.DoString("return (pcall(require, 'ffi'))")[0]);
    }

    /// <summary>The interpreter is chosen once per process, so LuaJIT runs the suites in a child test run.</summary>
    [LuaJitFact]
    public void Error_stress_modules_and_bindings_pass_on_Lua_jit()
    {
        if (LuaLibrary.IsLuaJit) return;
        // `~` means "contains" and `|` means "or" in the filter; nameof makes a renamed suite a
        // build error instead of a filter term that silently matches nothing.
        var filter = string.Join("|", new[] { nameof(ErrorStressTests), nameof(NativeModuleTests), nameof(BindingTests),
            nameof(DelegateAndEventTests), nameof(ClosingTests), nameof(LongCallTests), nameof(MemoryCapTests), nameof(CallTimeLimitTests), nameof(ReferenceAndCallTests), nameof(The_requested_interpreter_is_the_one_loaded) }.Select(n => "FullyQualifiedName~" + n));
        var start = new ProcessStartInfo("dotnet", ["test", typeof(LuaLibraryTests).Assembly.Location, "--filter", filter])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment[LuaLibrary.EnvironmentVariable] = "luajit";
        using var child = Process.Start(start)!;
        // Both pipes are read while the child runs: if one filled up unread, the child would block
        // on writing and never exit.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(4)), "the LuaJIT test run did not finish");
        Assert.True(child.ExitCode == 0, output.Result + errors.Result);
        // A filter that matches no test can also end with exit code 0, so the summary has to show
        // that tests passed.
        Assert.Contains("Passed!", output.Result);
    }
}
