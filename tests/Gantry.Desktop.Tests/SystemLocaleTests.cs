/*
 * Checks two pure text rules of the desktop host: which culture name the locale variables give,
 * and how a log entry becomes one line. Variables and clock time are passed in, so the machine's
 * own settings play no part.
 */
using Gantry.Desktop;
using Gantry.Engine.Core;

namespace Gantry.Desktop.Tests;

public sealed class SystemLocaleTests
{
    /// <summary>
    /// The first variable that is not empty decides: POSIX in LC_ALL gives no culture even though
    /// LANG names one.
    /// </summary>
    [Theory]
    [InlineData("", "", "en_US.UTF-8", "en-US")]
    [InlineData("", "zh_CN.UTF-8", "en_US.UTF-8", "zh-CN")]
    [InlineData("de_DE@euro", "zh_CN.UTF-8", "en_US.UTF-8", "de-DE")]
    [InlineData("", "", "C.UTF-8", "")]
    [InlineData("POSIX", "", "en_US.UTF-8", "")]
    [InlineData("", "", "", "")]
    public void The_culture_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string all, string messages, string lang, string expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        Assert.Equal(expected, SystemLocale.CultureName(name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// A message that opens with its own time gets only the date in front; "1:00:01" lacks the
    /// two-digit hour and gets a full stamp.
    /// </summary>
    [Theory]
    [InlineData("12:00:01.250-42 Demo: started", "2026-01-02 12:00:01.250-42 [Info] Demo: started")]
    [InlineData("Start-up: done", "2026-01-02 08:30:00.000 [Info] Start-up: done")]
    [InlineData("1:00:01.250-42 not a prefix", "2026-01-02 08:30:00.000 [Info] 1:00:01.250-42 not a prefix")]
    public void A_log_line_carries_one_timestamp(string message, string expected) =>
        Assert.Equal(expected, DesktopLog.LineOf(new LogEntry(LogLevel.Info, message, null, null), new DateTime(2026, 1, 2, 8, 30, 0)));
}
