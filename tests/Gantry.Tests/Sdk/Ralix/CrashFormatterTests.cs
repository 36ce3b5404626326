/*
 * Pins the exact texts that SdkUtil makes out of crashes, since a report is split into a name, a
 * reason and a stack. StacktraceFormat normalises a bare stack text, ExceptionReportFormat takes
 * an engine log condition, ErrorReportFormat an "Unhandled Exception:" text and
 * SystemExceptionFormat a live exception object. The stacks expected from the first three share
 * one form: a line feed after each frame, dots in place of colons, and "Empty" when there is
 * nothing to show.
 */
using System.Runtime.CompilerServices;
using Gantry.Lua;
using Gantry.Sdk.Ralix;

namespace Gantry.Tests.Sdk.Ralix;

/// <summary>Crash texts of .NET exceptions, engine log conditions and Lua errors split into name, reason and stack.</summary>
public sealed class CrashFormatterTests
{
    /// <summary>
    /// Lines are trimmed, and blank lines, generic List calls, ShimEnumerator and "..ctor" frames
    /// are dropped. A path is cut to start at its Assets folder, in either case, and keeps the
    /// colon before the line number, so "Net.cs:42" stays; outside such a folder "x.cs:1" becomes
    /// "x.cs.1".
    /// </summary>
    [Theory]
    [InlineData(null, "Empty")]
    [InlineData("", "Empty")]
    [InlineData("Game.Net:Send (string) (at C:/Proj/Assets/Scripts/Net.cs:42)", "Game.Net.Send (string) (at /Assets/Scripts/Net.cs:42)\n")]
    [InlineData("  a:b:c  \n\n   \nSystem.Collections.Generic.List`1:ForEach ()\nShimEnumerator:MoveNext ()\nHero..ctor ()\nd:e (at Lib/x.cs:1)",
        "a.b.c\nd.e (at Lib/x.cs.1)\n")]
    [InlineData("Boot:Run () (at /assets/Boot.cs:7)\r\nNext:Step ()", "Boot.Run () (at /assets/Boot.cs:7)\nNext.Step ()\n")]
    public void A_stack_text_keeps_one_normalised_line_per_frame(string? stackTrace, string expected) =>
        Assert.Equal(expected, SdkUtil.StacktraceFormat(stackTrace));

    [Fact]
    public void An_engine_log_condition_of_a_real_exception_names_its_type_and_keeps_its_frames()
    {
        var error = Catch(() => new List<int>().First());
        SdkUtil.ExceptionReportFormat($"{error.GetType().Name}: {error.Message}", error.StackTrace, out var name, out var reason, out var stack);
        Assert.Equal(("InvalidOperationException", error.Message), (name, reason));
        // No frame of this trace is on the dropped list, so input and output must have equally
        // many lines.
        var frames = error.StackTrace!.Split('\n');
        Assert.Equal(frames.Length, stack.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains(nameof(An_engine_log_condition_of_a_real_exception_names_its_type_and_keeps_its_frames), stack);
        Assert.DoesNotContain(":", stack);

        // The text before this colon is no exception type, so the name falls back to "Gantry0" and
        // the whole condition becomes the reason.
        SdkUtil.ExceptionReportFormat("Texture missing: hero", null, out name, out reason, out stack);
        Assert.Equal(("Gantry0", "Texture missing: hero", "Empty"), (name, reason, stack));
    }

    /// <summary>
    /// In the first case the text after the type runs as message up to the first " at ", and the
    /// frames behind it follow the given stack. "Boom." has nothing after its last dot, so the name
    /// falls back to "Gantry4", and the offset and "&lt;filename unknown&gt;" tail are cut. Without
    /// a colon after the prefix, or without the prefix, the whole condition is the reason.
    /// </summary>
    [Theory]
    [InlineData("Unhandled Exception: System.IO.IOException: disk full at Save.Write () at Game.Quit ()", "given", "IOException", "disk full",
        "given\nSave.Write ()\nGame.Quit ()\n")]
    [InlineData("Unhandled Exception: Boom.: odd at A.B () [0x00000] in <filename unknown>:0", "", "Gantry4", "odd", "A.B ()\n")]
    [InlineData("Unhandled Exception: NoColonHere", "t", "Gantry4", "Unhandled Exception: NoColonHere", "t\n")]
    [InlineData("Something else: x", null, "Gantry4", "Something else: x", "Empty")]
    public void An_unhandled_exception_text_gives_the_short_type_name_the_message_and_its_frames(
        string condition, string? stackTrace, string expectedName, string expectedReason, string expectedStack)
    {
        SdkUtil.ErrorReportFormat(condition, stackTrace, out var name, out var reason, out var stack);
        Assert.Equal((expectedName, expectedReason, expectedStack), (name, reason, stack));
    }

    [Fact]
    public void A_lua_error_from_the_interpreter_gives_its_message_as_reason_and_its_traceback_as_frames()
    {
        using var lua = new LuaState();
        // The "@" makes Lua use the rest as a file name, so the error raised on the first line is
        // reported as "script.lua:1:".
        var error = Assert.Throws<LuaException>(() => lua.DoString("local function f() error('boom') end\nf()", "@script.lua"));
        var condition = $"Unhandled Exception: LuaScriptException: {error.Message}\n{error.LuaTraceback}";
        SdkUtil.ErrorReportFormat(condition, "Engine.Tick ()", out var name, out var reason, out var stack);
        // The reason keeps its colons and the line feed before the traceback; colons turn into
        // dots in the frames alone.
        Assert.Equal(("LuaScriptException", "script.lua:1: boom\n"), (name, reason));
        var lines = stack.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Engine.Tick ()", lines[0]);
        Assert.Contains("script.lua.1. in function 'f'", lines);
        Assert.Contains("script.lua.2. in main chunk", lines);
        Assert.DoesNotContain(lines, line => line.Contains("stack traceback"));
    }

    [Fact]
    public void A_runtime_exception_object_is_named_by_its_own_type_with_each_frame_and_its_parameters()
    {
        var error = Catch(() => LengthOf(null!));
        SdkUtil.SystemExceptionFormat(new UnhandledExceptionEventArgs(error, false), out var name, out var reason, out var stack);
        Assert.Equal(("NullReferenceException", error.Message), (name, reason));
        // The innermost frame comes first, so this is LengthOf, where the null text is
        // dereferenced.
        var first = stack!.Split('\n')[0];
        Assert.StartsWith($"{nameof(CrashFormatterTests)}.{nameof(LengthOf)} (String text) (at ", first);
        Assert.Matches(@"\(at /.+/CrashFormatterTests\.cs\.\d+\)$", first);

        // The event can carry an object that is no exception; all three results are then null
        // rather than "Empty".
        SdkUtil.SystemExceptionFormat(new UnhandledExceptionEventArgs("not an exception", false), out name, out reason, out stack);
        Assert.Equal((null, null, null), (name, reason, stack));
    }

    /// <summary>
    /// Inlined into its caller, this method would have no frame of its own and the check of the
    /// first frame would fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LengthOf(string text) => text.Length;

    /// <summary>
    /// Throws and catches for real, because an exception has no stack trace until it is thrown. The
    /// throw at the end lies outside the try, so an action that does not fail ends the test instead
    /// of being returned as its error.
    /// </summary>
    private static Exception Catch(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            return e;
        }

        throw new InvalidOperationException("nothing was thrown");
    }
}
