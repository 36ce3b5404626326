/*
 * Checks the static Debug logger: its level gate, its message forms, its assertions and its
 * delayed mode. In direct mode a call shows up in the EngineLog capture at once; in delayed mode
 * it is queued on the FastLog scene object and printed as the host steps, when the mode is
 * switched off, or at teardown. A typical test creates a host, sets the level with LogLevelScope,
 * picks the mode through the preference, opens a capture, logs and then compares entries. Level
 * and stack settings are process-wide, which is why the class sits in the non-parallel collection
 * and puts changed settings back.
 */
using Gantry.Lua.Toolkit;
using System.Globalization;
using System.Text.RegularExpressions;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Logging;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Tests.Logging;

[Collection(GlobalLogSettings.Name)]
public class DebugTests
{
    /// <summary>
    /// Folds level and text into one string, so that a single comparison covers level, message and
    /// order.
    /// </summary>
    private static string[] Lines(LogCapture capture) => capture.Entries.Select(e => $"{e.Level}:{e.Message}").ToArray();

    /// <summary>
    /// The stored value is inverted: 0 turns the delayed mode on and 1 turns it off. Writing the
    /// preference directly bypasses DebugTools.SwitchDelayLog, so entries already queued stay
    /// queued.
    /// </summary>
    private static void Delayed(HeadlessHost host, bool on) =>
        host.Application.Preferences.SetInt(Debug.UseDelayLogPreference, on ? 0 : 1);

    /// <summary>
    /// Each row pairs a level with the calls that still print at it. Level 1 silences info, level 2
    /// warnings too, and level 3 also errors and exceptions, which share one threshold.
    /// </summary>
    public static TheoryData<int, string[]> GateCases => new()
    {
        { 0, ["Info:info", "Warning:warning", "Error:error", "Error:exception"] },
        { 1, ["Warning:warning", "Error:error", "Error:exception"] },
        { 2, ["Error:error", "Error:exception"] },
        { 3, [] },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void A_call_prints_only_when_the_current_level_does_not_exceed_its_own(int level, string[] expected)
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(level);
        using var capture = EngineLog.Capture();

        Debug.LogInfo("info");
        Debug.LogWarning("warning");
        Debug.LogErrorCat("error");
        Debug.LogException(new InvalidOperationException("exception"));

        // An entry that carries an exception is compared by the exception's message, so the
        // wording of the entry itself doesn't matter here.
        Assert.Equal(expected, capture.Entries.Select(e => $"{e.Level}:{(e.Exception?.Message ?? e.Message)}"));
    }

    [Fact]
    public void Log_and_LogError_carry_the_local_time_and_frame_and_the_others_the_bare_text()
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        // Moves the frame counter to 42, the number expected after the time in the prefix.
        host.Step(42);
        var context = new Engine.Scene.SceneObject("ctx");
        using var capture = EngineLog.Capture();
        // Taken before the calls, as the lower bound for the times they stamp.
        var before = DateTime.Now;

        Debug.Log("x");
        Debug.LogError("x", context);
        Debug.LogWarning("x");
        Debug.LogInfo("x");

        var entries = capture.Entries;
        foreach (var stamped in entries.Take(2))
        {
            var match = Regex.Match(stamped.Message, @"^(\d\d:\d\d:\d\d\.\d{3})-42 x$");
            Assert.True(match.Success, stamped.Message);
            var at = DateTime.ParseExact(match.Groups[1].Value, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
            // The prefix holds no date, so times of day are compared. It is also cut to
            // milliseconds, so a stamp may read slightly earlier than the bound; the second of
            // slack on both sides absorbs that.
            Assert.InRange(at.TimeOfDay, before.TimeOfDay - TimeSpan.FromSeconds(1), DateTime.Now.TimeOfDay + TimeSpan.FromSeconds(1));
        }
        Assert.Same(context, entries[1].Context);
        Assert.Equal(["Warning:x", "Info:x"], Lines(capture).Skip(2));
    }

    [Fact]
    public void The_prefix_formats_time_and_frame_the_same_in_every_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Finnish writes times with dots, and ":" in a .NET format string stands for the
            // culture's separator. A culture-dependent format would therefore give 09.05.03 here.
            CultureInfo.CurrentCulture = new CultureInfo("fi-FI");
            Assert.Equal("09:05:03.007-42 x", Debug.Prefixed(new DateTime(2024, 3, 5, 9, 5, 3, 7), 42, "x"));
        }
        finally
        {
            // The current culture belongs to the thread, which may go on to run other tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Concatenating_and_format_forms_join_their_parts_and_a_bad_format_or_ToString_does_not_throw()
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        using var capture = EngineLog.Capture();

        // The parts are joined without separators and null adds nothing: "a" + "1" + "" + "2.5"
        // gives "a12.5". Unlike the single-value Log, this form carries no time prefix.
        Debug.Log("a", 1, null, 2.5);
        Debug.LogWarningCat("w", "x");
        Debug.LogFormat("{0}-{1}", 1, "b");
        // Index 1 has no matching argument, so formatting fails; the entry then holds the raw
        // format followed by the reason, still at error level.
        Debug.LogErrorFormat("{1}", "only one");
        // The failing ToString is replaced by a text naming the type and the exception's message,
        // with "+" marking the nested class.
        Debug.LogInfo(new Throwing());

        var lines = Lines(capture);
        Assert.Equal(["Info:a12.5", "Warning:wx", "Info:1-b"], lines.Take(3));
        Assert.StartsWith("Error:{1} (format failed:", lines[3]);
        Assert.StartsWith("Info:(Gantry.Tests.Logging.DebugTests+Throwing.ToString failed: boom", lines[4]);
    }

    private sealed class Throwing
    {
        public override string ToString() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Null stands for a preference that was never stored and reads as off. Of the stored values
    /// shown, 0 means on, while 5 counts as off just like 1.
    /// </summary>
    public static TheoryData<int?, bool> DelayPreferenceCases => new()
    {
        { null, false },
        { 0, true },
        { 1, false },
        { 5, false },
    };

    [Theory]
    [MemberData(nameof(DelayPreferenceCases))]
    public void The_delayed_mode_follows_the_preference_on_every_read(int? stored, bool expected)
    {
        using var host = new HeadlessHost();
        if (stored is { } value) host.Application.Preferences.SetInt(Debug.UseDelayLogPreference, value);
        Assert.Equal(expected, Debug.useDelayLog);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Setting_the_delayed_mode_stores_the_preference(bool on, int stored)
    {
        using var host = new HeadlessHost();
        Debug.useDelayLog = on;
        // The fallback of -1 keeps a value that was never written from passing as 0 or 1.
        Assert.Equal(stored, host.Application.Preferences.GetInt(Debug.UseDelayLogPreference, -1));
    }

    [Fact]
    public void Twenty_five_queued_entries_print_ten_ten_and_five_over_the_next_frames_oldest_first()
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        Delayed(host, true);
        using var capture = EngineLog.Capture();

        for (var i = 0; i < 25; i++) Debug.LogInfoCat("entry ", i);
        // Queuing alone prints nothing; the entries wait for the first step.
        Assert.Empty(capture.Entries);

        var printed = new List<int>();
        // Three steps drain the queue at ten entries a frame (10 + 10 + 5 = 25), and the fourth
        // shows that nothing is left or printed twice.
        for (var frame = 0; frame < 4; frame++)
        {
            var before = capture.Entries.Count;
            host.Step();
            printed.Add(capture.Entries.Count - before);
        }

        Assert.Equal([10, 10, 5, 0], printed);
        // Queued messages have stack text appended after a line break, so the first line is the
        // logged text.
        Assert.Equal(Enumerable.Range(0, 25).Select(i => $"entry {i}"), capture.Entries.Select(e => e.Message.Split('\n')[0]));
        // Queuing has brought the holder into the scene, under a parent named "_Other".
        var holder = FastLog.instance!;
        Assert.Equal(FastLog.ObjectName, holder.SceneObject.Name);
        Assert.Equal("_Other", holder.Transform.Parent!.Name);
    }

    [Fact]
    public void A_queued_entry_records_the_caller_s_frames_after_StackInfo()
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        Delayed(host, true);
        using var capture = EngineLog.Capture();

        Debug.LogWarning("queued");
        host.Step();

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        // The first recorded frame is this test method, so the logger's own frames are not part of
        // the text.
        Assert.StartsWith("queued\nStackInfo:\n[Link Target] at Gantry.Tests.Logging.DebugTests.A_queued_entry_records_the_caller_s_frames_after_StackInfo() (at ", entry.Message);
        Assert.Contains("DebugTests.cs:", entry.Message);
        // The header ends in "\n" but the frames are separated by "\r\n", which lets the split
        // count frames; their number is capped by stackInfoNumLimit.
        var frames = entry.Message.Split("StackInfo:\n[Link Target] ")[1].Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.InRange(frames.Length, 1, Debug.stackInfoNumLimit);
    }

    [Fact]
    public void A_caller_without_source_file_gives_an_entry_without_stack_text()
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        Delayed(host, true);
        using var capture = EngineLog.Capture();
        // The caller is the runtime library's Array.ForEach, whose frames carry no source file.
        Array.ForEach(["bare"], Debug.Log);
        host.Step();

        // The anchored pattern rules out any appended stack text. The frame number is 0 because
        // Log was called before the first step.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3}-0 bare$", Assert.Single(capture.Entries).Message);
    }

    [Fact]
    public void Switching_the_delayed_mode_off_prints_what_is_queued_at_once()
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        Delayed(host, true);
        using var capture = EngineLog.Capture();
        for (var i = 0; i < 12; i++) Debug.LogInfoCat(i);

        // Twelve entries exceed the ten that one frame would print, so finding all of them without
        // a step shows that the switch empties the queue itself, ignoring the limit.
        DebugTools.SwitchDelayLog(false);

        Assert.Equal(12, capture.Entries.Count);
        Assert.Equal(0, FastLog.instance!.QueuedCount);
        // With the mode off, the message appears immediately and without stack text.
        Debug.LogInfo("direct");
        Assert.Equal("direct", capture.Entries[^1].Message);
    }

    [Fact]
    public void Entries_left_when_the_preference_is_changed_behind_the_switch_print_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        Delayed(host, true);
        using var capture = EngineLog.Capture();
        for (var i = 0; i < 15; i++) Debug.LogInfoCat(i);

        // Changes the stored value without flushing, so fifteen entries are still queued when the
        // step begins. That step prints them together, because the limit of ten per frame doesn't
        // hold once the mode is off.
        Delayed(host, false);
        host.Step();

        Assert.Equal(15, capture.Entries.Count);
    }

    [Fact]
    public void The_teardown_prints_every_queued_entry_regardless_of_the_frame_limit()
    {
        var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        Delayed(host, true);
        using var capture = EngineLog.Capture();
        for (var i = 0; i < 30; i++) Debug.LogInfoCat(i);

        // Disposing the host is the action under test, which is why it was declared without using.
        // Thirty entries would need three frames; here they come out at once, oldest first.
        host.Dispose();

        Assert.Equal(Enumerable.Range(0, 30).Select(i => i.ToString(CultureInfo.InvariantCulture)), capture.Entries.Select(e => e.Message.Split('\n')[0]));
    }

    [Fact]
    public void Assertions_are_recorded_only_in_the_delayed_mode_and_only_failed_ones_print()
    {
        using var host = new HeadlessHost();
        // Failed assertions in delayed mode are expected to pass the gate even at this level.
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_RELEASE);
        using var capture = EngineLog.Capture();
        // In direct mode even a failed assertion leaves no entry.
        Debug.Assert(false, "direct");
        Assert.Empty(capture.Entries);

        Delayed(host, true);
        // Leaves out the stack text so that whole messages can be compared. The setting is static,
        // hence the finally block that restores it.
        Debug.withStackInfo = false;
        try
        {
            Debug.Assert(true, "holds");
            Debug.Assert(false);
            Debug.AssertFormat(false, "{0} is {1}", "x", 2);
            host.Step();
        }
        finally
        {
            Debug.withStackInfo = true;
        }

        // The assertion that holds prints nothing. One without text gives the bare phrase, and a
        // formatted one adds its text after a colon.
        Assert.Equal(["Error:Assertion failed", "Error:Assertion failed: x is 2"], Lines(capture));
    }

    [Fact]
    public void The_live_component_s_stack_settings_are_applied_to_the_logger()
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        Delayed(host, true);
        using var capture = EngineLog.Capture();
        Debug.LogInfo("first");
        var holder = FastLog.instance!;
        // Setting the component's field doesn't reach Debug until the step. "first" was queued
        // before that and keeps its stack text, whereas "second" is queued afterwards and has
        // none.
        holder.withStackInfo = false;
        try
        {
            host.Step();
            Assert.False(Debug.withStackInfo);
            Debug.LogInfo("second");
            host.Step();
        }
        finally
        {
            // The component has changed a static setting, which would otherwise carry over into
            // later tests.
            Debug.withStackInfo = true;
        }

        Assert.Contains("StackInfo:", capture.Entries[0].Message);
        Assert.Equal("second", capture.Entries[1].Message);
    }

    private sealed class TornDownLate : DestroyableSingleton<TornDownLate>
    {
        /// <summary>
        /// Chooses the stage of the teardown in which this manager goes; the test relies on its
        /// coming after the log holder.
        /// </summary>
        public override int destroyQueue => DestroyQueue.Lua;

        public override void Destroy() => Debug.LogWarning("last words");
    }

    [Fact]
    public void A_manager_torn_down_after_the_holder_still_gets_its_last_lines_printed()
    {
        using var host = new HeadlessHost();
        using var gate = new LogLevelScope(Debug.LOG_LEVEL_LOG);
        Delayed(host, true);
        // Reading Instance creates the manager, so that the teardown has it to destroy.
        _ = TornDownLate.Instance;
        CoreRunner.GetRunner();
        Debug.LogInfoCat("queued");
        using var capture = EngineLog.Capture();

        CoreRunner.Destroy();

        // The queued entry comes out before the late warning, although no frame runs during the
        // teardown.
        Assert.Equal(["Info:queued", "Warning:last words"], Lines(capture).Select(line => line.Split('\n')[0]));
        // The late warning must not leave a new holder behind.
        Assert.True(FastLog.NoneInstance());
    }

    [Fact]
    public void An_entry_of_an_unknown_kind_is_reported_by_its_number()
    {
        using var capture = EngineLog.Capture();
        // Printing the entry directly needs neither host nor queue. Kind 9 matches no known kind,
        // so an error with the number replaces the message "m".
        new Debug.LogCache(9) { message = "m" }.Print();
        Assert.Equal(["Error:unknow logType 9"], Lines(capture));
    }

    [Fact]
    public void LogToFile_appends_lines_to_the_file_named_at_the_first_call_in_the_documents_log_folder()
    {
        using var host = new HeadlessHost();
        Debug.LogToFile("first");
        Debug.LogToFile("second");

        var path = Debug.logFilePath!;
        // The ten digits are month, day, hour, minute and second, two each.
        Assert.Matches(@"^\d{10}\.log$", Path.GetFileName(path));
        // No other test writes the process's log file, so this test's call is the first.
        Assert.Equal(Path.Combine(host.Application.DocumentsFolder, Debug.LogFolderName), Path.GetDirectoryName(path));
        // ReadAllText strips a leading byte-order mark, so the comparison sees just the two lines.
        Assert.Equal("first\nsecond\n", File.ReadAllText(path));
    }
}
