/*
 * Tests which log levels get a stack trace under each mode, and what the default mode is. The mode
 * is a static setting that the first test changes, so it has to be put back for the test of the
 * default to hold.
 */
using Gantry.Engine.Core;

namespace Gantry.Engine.Tests.Core;

public sealed class EngineLogTraceTests
{
    [Theory]
    [InlineData(LogStackTraceMode.ErrorsOnly, false, false, true)]
    [InlineData(LogStackTraceMode.ScriptOnly, true, true, true)]
    [InlineData(LogStackTraceMode.None, false, false, false)]
    public void Each_mode_gives_caller_traces_to_the_levels_it_names_and_exception_lines_keep_their_own(
        LogStackTraceMode mode, bool infoTraced, bool warningTraced, bool errorTraced)
    {
        var before = EngineLog.StackTraces;
        try
        {
            EngineLog.StackTraces = mode;
            using var log = EngineLog.Capture();
            EngineLog.Info("info");
            EngineLog.Warning("warning");
            EngineLog.Error("error");
            EngineLog.Exception(new InvalidOperationException("boom"));

            // The entries come in the order written. The fourth, from Exception, has no StackTrace
            // in any of the modes, even where Error has one.
            Assert.Equal([infoTraced, warningTraced, errorTraced, false], log.Entries.Select(entry => entry.StackTrace is not null));
            Assert.Contains("InvalidOperationException: boom", log.Entries[3].Message);
        }
        finally
        {
            EngineLog.StackTraces = before;
        }
    }

    [Fact]
    public void By_default_only_error_lines_carry_a_trace() => Assert.Equal(LogStackTraceMode.ErrorsOnly, EngineLog.StackTraces);
}
