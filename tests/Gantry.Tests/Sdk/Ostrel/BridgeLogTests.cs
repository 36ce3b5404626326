/*
 * Checks which bridge log calls print under which settings, the prefix they carry, the hook that
 * receives them and the masking of secrets. The constructor installs a hook that gathers this
 * test's lines in a list, while a capture opened in the test gathers what the engine log printed.
 * Dispose puts the static settings back, and the test of the defaults depends on that.
 */
using System.Text.RegularExpressions;
using Gantry.Config;
using Gantry.Engine.Tests.Assets;
using Gantry.Logging;
using Gantry.Sdk.Ostrel;
using Gantry.Tests.Logging;

namespace Gantry.Tests.Sdk.Ostrel;

/// <summary>The bridge log's levels, prefix, hook and masking; its settings are process-wide, so these run apart.</summary>
[Collection(GlobalLogSettings.Name)]
public sealed class BridgeLogTests : IDisposable
{
    /// <summary>
    /// Locked on every access outside the single-threaded tests, because the hook can run on
    /// several worker threads at once.
    /// </summary>
    private readonly List<string> hooked = [];
    private readonly LogLevelScope everyLine = new(Debug.LOG_LEVEL_LOG);

    // The hook is process-wide; lines that other tests log beside these carry no mark.
    private static readonly AsyncLocal<bool> thisTest = new();

    public BridgeLogTests()
    {
        // The value flows with the execution context into the workers of Parallel.For, so their
        // lines are kept; flows begun elsewhere read false.
        thisTest.Value = true;
        LogUtils.LogDelegate = line =>
        {
            if (!thisTest.Value) return;
            lock (hooked) hooked.Add((string)line);
        };
    }

    public void Dispose()
    {
        // These are fixed values, not saved ones: a changed default must be changed here too.
        LogUtils.LogDelegate = null;
        LogUtils.DEBUG = false;
        LogUtils.LogLevel = 2;
        everyLine.Dispose();
    }

    [Fact]
    public void By_default_debug_lines_are_silent_and_warnings_and_errors_print_behind_the_prefix()
    {
        using var log = EngineLogCapture.Start();
        LogUtils.V("verbose");
        LogUtils.D("debug");
        LogUtils.D("label ", "debug");
        LogUtils.W("careful");
        LogUtils.E("broken");
        Assert.Equal(["[Ostrel]:careful"], log.Warnings);
        // Error lines carry a time and frame stamp that warnings lack, so only they are stripped.
        Assert.Equal(["[Ostrel]:broken"], log.Errors.Select(Unstamped));
        Assert.Empty(log.Infos);
        Assert.Equal(["[Ostrel]:careful", "[Ostrel]:broken"], hooked);
    }

    [Fact]
    public void With_debug_on_at_level_two_debug_lines_print_and_verbose_ones_do_not()
    {
        LogUtils.DEBUG = true;
        using var log = EngineLogCapture.Start();
        // DEBUG alone does not let this through: the level is still 2, and the masking test lowers
        // it to 1 to see verbose lines.
        LogUtils.V("verbose");
        LogUtils.D("debug");
        LogUtils.D("CallNative:", "ok");
        Assert.Equal(["[Ostrel]:debug", "[Ostrel]:CallNative:ok"], log.Infos);
    }

    [Fact]
    public void A_publish_build_keeps_debug_lines_off_whatever_debug_is_set_to()
    {
        // The flag is static, so the finally block restores it even when an assertion fails.
        var publish = GameConfig.IsPublishVersion;
        try
        {
            GameConfig.IsPublishVersion = true;
            LogUtils.DEBUG = true;
            using var log = EngineLogCapture.Start();
            LogUtils.D("HandleMsgFromNative:{}");
            // Reads false although true was assigned above: the publish flag wins over the
            // setting.
            Assert.False(LogUtils.DEBUG);
            Assert.Empty(log.Infos);
        }
        finally
        {
            GameConfig.IsPublishVersion = publish;
        }
    }

    [Fact]
    public void Lines_from_many_threads_keep_their_own_label_and_message()
    {
        LogUtils.DEBUG = true;
        Parallel.For(0, 200, i => LogUtils.D($"thread{i}:", $"message{i}"));
        lock (hooked)
        {
            Assert.Equal(200, hooked.Count(line => line.StartsWith("[Ostrel]:thread", StringComparison.Ordinal)));
            // The back-reference demands the same number twice: "thread7:message7" passes, while
            // "thread7:message8" would show two threads' parts mixed.
            Assert.All(hooked, line => Assert.Matches(@"^\[Ostrel\]:thread(\d+):message\1$", line));
        }
    }

    /// <summary>
    /// Each row gives a label, the message and its masked form. A name is hidden only beside
    /// identity members, so "hero" stays. Text that does not parse is masked as well: an unfinished
    /// idCardNum of 42 becomes a quoted "***".
    /// </summary>
    public static TheoryData<string, string, string> SecretLines() => new()
    {
        { "top level", """HandleMsgFromNative:{"code":0,"data":{"token":"T0K3N","accessToken":"AC"}}""", """HandleMsgFromNative:{"code":0,"data":{"token":"***","accessToken":"***"}}""" },
        { "nested in lists", """{"list":[{"cdKey":"K1","password":"P","keep":"v"}]}""", """{"list":[{"cdKey":"***","password":"***","keep":"v"}]}""" },
        { "inside the param text", """CallNative:{"target":"requestScanQRCodeLogin","param":"{\"token\":\"QR\",\"zone\":1}"}""", """CallNative:{"target":"requestScanQRCodeLogin","param":"{\"token\":\"***\",\"zone\":1}"}""" },
        { "an identity record's name", """{"sdkOpenId":"o","name":"张三","idCardNum":"110101"}""", """{"sdkOpenId":"o","name":"***","idCardNum":"***"}""" },
        { "a name outside identity records", """{"name":"hero","level":3}""", """{"name":"hero","level":3}""" },
        { "real-name results", """{"identityNumber":"1","realName":"李四","encryptedNickname":"x","dravoHeader":"h"}""", """{"identityNumber":"***","realName":"***","encryptedNickname":"***","dravoHeader":"***"}""" },
        { "malformed text", """HandleMsgFromNative:{"data":{"token":"T0K3N","x":""", """HandleMsgFromNative:{"data":{"token":"***","x":""" },
        { "malformed text with escaped param", """{"param":"{\"accessToken\":\"AC\",\"idCardNum\":42""", "{\"param\":\"{\\\"accessToken\\\":\\\"***\\\",\\\"idCardNum\\\":\\\"***\\\"" },
        { "no JSON at all", "Start Timer", "Start Timer" },
    };

    [Theory]
    [MemberData(nameof(SecretLines))]
    public void Secrets_are_masked_in_every_log_path(string where, string message, string masked)
    {
        LogUtils.DEBUG = true;
        LogUtils.LogLevel = 1;
        using var log = EngineLogCapture.Start();
        LogUtils.V(message);
        LogUtils.D(message);
        // With an empty label the two-part form yields the same line as the others, so one
        // expected text serves all five calls.
        LogUtils.D("", message);
        LogUtils.W(message);
        LogUtils.E(message);
        var expected = "[Ostrel]:" + masked;
        Assert.True(log.Infos.Concat(log.Warnings).Concat(log.Errors).Select(Unstamped).All(line => line == expected), where);
        // The check above would also pass on an empty log; the count proves that each of the five
        // calls printed.
        Assert.Equal(5, log.Infos.Count() + log.Warnings.Count() + log.Errors.Count());
        lock (hooked) Assert.All(hooked, line => Assert.Equal(expected, line));
    }

    [Fact]
    public void A_native_login_reply_logged_as_unreadable_shows_no_token()
    {
        using var log = EngineLogCapture.Start();
        // The code is not a number, so parsing fails and the message goes to the error log, token
        // and all unless it is masked.
        Assert.Null(MsgUtils.ParseMsg("""{"code":"zero","data":{"token":"T0K3N"}}"""));
        Assert.DoesNotContain("T0K3N", Assert.Single(log.Errors));
    }

    // The framework's error lines start with the time and the frame.
    private static string Unstamped(string line) => Regex.Replace(line, @"^\d\d:\d\d:\d\d\.\d+-\d+ ", "");
}
