/*
 * Turns the program's arguments into a DesktopOptions record and hands it to the run callback. The
 * option fields carry static parsers that report a bad value through AddError and return a
 * fallback instead of throwing, so mistakes gather in the parse result. A validator on the root
 * command then checks combinations of options. Invoke prints those errors or starts the command's
 * action, which calls Read; DesktopOptions.Parse uses the same Command and Read without starting a
 * run. Read is meant for a result whose Errors list is empty.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Gantry.Languages;

namespace Gantry.Desktop;

/// <summary>The desktop executable's command line: its options, their checks and help, and the run they start.</summary>
public sealed class DesktopCommandLine
{
    /// <summary>
    /// Written by hand, not built from the option fields: a new option needs its place here, in the
    /// root command's list and in Read.
    /// </summary>
    public const string Usage =
        "Usage: Gantry.Desktop [--package DIR] [--data DIR] [--size WxH] [--frames N] [--screenshot FILE] [--headless] [--log FILE] [--log-traces] [--log-input] [--lang CODE] [--fixed-delta SECONDS] [--click FRAME:X,Y]... [--native-sdk-stand-in] (--help for more)";

    /// <summary>
    /// Parsing checks only that a value was given; whether the path exists or can be used shows
    /// when the run opens it.
    /// </summary>
    private readonly Option<string> package = PathOption("--package", "DIR", "the package folder (packaged resources)");
    private readonly Option<string> data = PathOption("--data", "DIR", "the documents folder (patch storage, preferences, logs)");
    /// <summary>
    /// Nullable, so that an absent option reads as null and Read can fill in the default size.
    /// </summary>
    private readonly Option<(int Width, int Height)?> size = new("--size")
    {
        HelpName = "WxH",
        Description = $"window size, default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}",
        CustomParser = ParseSize,
    };
    private readonly Option<int?> frames = new("--frames")
    {
        HelpName = "N",
        Description = "run N frames, then quit with exit code 0",
        CustomParser = result => PositiveInt(result, "--frames", SingleValue(result)),
    };
    private readonly Option<string> screenshot = PathOption("--screenshot", "FILE", "save the last of the --frames as PNG");
    private readonly Option<bool> headless = new("--headless") { Description = "no window; draw work is recorded instead" };
    private readonly Option<string> log = PathOption("--log", "FILE", "also write the engine log to FILE");
    private readonly Option<bool> logInput = new("--log-input")
    {
        Description = "log each press, release, pointer move, wheel notch and typed text the program reads",
    };
    private readonly Option<double?> fixedDelta = new("--fixed-delta")
    {
        HelpName = "SECONDS",
        Description = "each frame advances the game's clocks by SECONDS, however long it took (for reproducible runs)",
        CustomParser = ParseFixedDelta,
    };
    private readonly Option<bool> nativeSdkStandIn = new("--native-sdk-stand-in")
    {
        Description = "answer the native SDK's calls with the stand-in (every call succeeds), which logs each message; not in a publish build",
    };
    private readonly Option<bool> logTraces = new("--log-traces") { Description = "give every log line its stack trace (by default only errors carry one)" };
    /// <summary>
    /// LanguageCodes is static, so it is filled before this instance initializer puts it into the
    /// help text.
    /// </summary>
    private readonly Option<string> language = new("--lang")
    {
        HelpName = "CODE",
        Description = $"the language of the run ({string.Join(", ", LanguageCodes)}); by default the player's choice, else the system's (LANG)",
        CustomParser = ParseLanguage,
    };
    private readonly Option<ScriptedClick[]> clicks = new("--click")
    {
        HelpName = ScriptedClick.Format,
        Description = "inject a left click at window pixel X,Y (from the top-left corner) on that frame; may be repeated",
        CustomParser = ParseClicks,
    };

    /// <param name="run">What runs with the options read; its result is the exit code.</param>
    public DesktopCommandLine(Func<DesktopOptions, int> run)
    {
        Command = new RootCommand("Gantry: the game framework's desktop program. It starts the game from a package folder.")
        {
            package, data, size, frames, screenshot, headless, log, logTraces, logInput, language, fixedDelta, clicks, nativeSdkStandIn,
        };
        // Runs as part of parsing, so these errors land in the same list as those of the single
        // options and stop the run in Invoke.
        Command.Validators.Add(result =>
        {
            // The checks form one chain, so at most one message comes out: --screenshot with
            // --headless and no --frames reports only the clash with --headless.
            if (result.GetValue(headless) && result.GetValue(screenshot) is not null)
                result.AddError("--screenshot needs a window and cannot be used with --headless.");
            // The screenshot is of the last of N frames; a run without an end would never save it.
            else if (result.GetValue(screenshot) is not null && result.GetValue(frames) is null)
                result.AddError("--screenshot saves the last of --frames N frames and needs --frames.");
        });
        // Parsing alone does not reach this action; it runs when the parse result is invoked, and
        // the callback's return value becomes the exit code.
        Command.SetAction(result => run(Read(result)));
    }

    public RootCommand Command { get; }

    /// <summary>Runs the command line: help and version exit 0, a usage error prints it with the usage line and exits 2.</summary>
    public int Invoke(string[] args)
    {
        var result = Command.Parse(args);
        if (result.Errors.Count == 0) return result.Invoke();
        // Two equal bad --click values add the same message twice; Distinct prints it once.
        foreach (var message in result.Errors.Select(error => error.Message).Distinct()) Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    internal DesktopOptions Read(ParseResult result)
    {
        // Width and height come as a pair, so the default replaces both or neither: without --size
        // this gives 1280 and 720.
        var (width, height) = result.GetValue(size) ?? (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        return new DesktopOptions
        {
            PackageFolder = result.GetValue(package),
            DataFolder = result.GetValue(data),
            Width = width,
            Height = height,
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            Headless = result.GetValue(headless),
            LogPath = result.GetValue(log),
            LogTraces = result.GetValue(logTraces),
            Language = result.GetValue(language),
            LogInput = result.GetValue(logInput),
            NativeSdkStandIn = result.GetValue(nativeSdkStandIn),
            FixedDelta = result.GetValue(fixedDelta),
            Clicks = result.GetValue(clicks) ?? [],
        };
    }

    /// <summary>The language codes the framework knows.</summary>
    public static IReadOnlyList<string> LanguageCodes { get; } = [.. LanguageManager.kLangMap.Select(entry => entry.Value).Distinct()];

    /// <summary>
    /// Codes are compared exactly, case included. An empty code returns without a second message,
    /// because SingleValue has already reported the missing value.
    /// </summary>
    private static string? ParseLanguage(ArgumentResult result)
    {
        var code = SingleValue(result);
        if (code.Length == 0 || LanguageCodes.Contains(code)) return code;
        result.AddError($"Option '--lang' needs one of {string.Join(", ", LanguageCodes)}, got '{code}'.");
        return null;
    }

    // A value that looks like an option means the option's own value was left out.
    private static Option<string> PathOption(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result => SingleValue(result),
    };

    /// <summary>
    /// Returns the text even after adding an error, so a caller goes on to its own check and may
    /// add a second, more specific message.
    /// </summary>
    private static string SingleValue(ArgumentResult result)
    {
        // Any token count other than one becomes the empty text, which the next check reports as a
        // missing value.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Only a double dash counts as an option here; a value such as -out.png passes this check.
        if (text.Length == 0 || text.StartsWith("--", StringComparison.Ordinal))
            result.AddError($"Option '{OptionName(result)}' needs a value.");
        return text;
    }

    private static string OptionName(ArgumentResult result) => (result.Parent as OptionResult)?.Option.Name ?? "";

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-5", "+5" and " 5" fail, as do "0" by the range
    /// check and "99999999999" by overflowing an int.
    /// </summary>
    private static int? PositiveInt(ArgumentResult result, string name, string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0) return value;
        result.AddError($"Option '{name}' needs a positive whole number, got '{text}'.");
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult result)
    {
        var text = SingleValue(result);
        // "1280x720" and "1280X720" give two parts; "1280" gives one and "1x2x3" three, and both
        // are refused. "1280x" also gives two, and its empty second part fails in PositiveInt.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2)
        {
            result.AddError($"Option '--size' needs WIDTHxHEIGHT, got '{text}'.");
            return null;
        }
        // The height is not looked at once the width has failed, so "0x0" yields one message, and
        // that message quotes the bad part, not the whole value.
        if (PositiveInt(result, "--size", parts[0]) is not { } width || PositiveInt(result, "--size", parts[1]) is not { } height) return null;
        // The limit is inclusive and holds for each side: 16384x16384 passes, 16385x1 does not.
        if (width <= DesktopOptions.MaxSide && height <= DesktopOptions.MaxSide) return (width, height);
        result.AddError($"Option '--size' allows at most {DesktopOptions.MaxSide} pixels a side, got '{text}'.");
        return null;
    }

    private static double? ParseFixedDelta(ArgumentResult result)
    {
        var text = SingleValue(result);
        // The invariant culture makes the point the decimal separator on every system: "0.02" is
        // read, while "0,02", "-1" and "1e-3" are refused because the style allows no comma, sign
        // or exponent.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
            return seconds;
        result.AddError($"Option '--fixed-delta' needs a positive number of seconds, got '{text}'.");
        return null;
    }

    /// <summary>
    /// Reads the tokens itself instead of through SingleValue, since a repeated --click brings
    /// several. Clicks keep their command-line order.
    /// </summary>
    private static ScriptedClick[] ParseClicks(ArgumentResult result)
    {
        var parsed = new List<ScriptedClick>();
        foreach (var token in result.Tokens)
        {
            // A bad token does not end the loop, so each one is reported with its own text.
            if (ScriptedClick.Parse(token.Value) is { } click) parsed.Add(click);
            else result.AddError($"Option '--click' needs {ScriptedClick.Format} with a positive frame, got '{token.Value}'.");
        }
        return [.. parsed];
    }
}
