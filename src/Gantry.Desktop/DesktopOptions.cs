using System.Globalization;

namespace Gantry.Desktop;

/// <summary>The command line of the desktop executable.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MaxSide = 16384;

    public const string Usage =
        "Usage: Gantry.Desktop [--package DIR] [--data DIR] [--size WxH] [--frames N] [--screenshot FILE] [--headless] [--log FILE] [--click FRAME:X,Y]...";

    public string? PackageFolder { get; init; }

    public string? DataFolder { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    public string? LogPath { get; init; }

    /// <summary>Left clicks to inject, in window pixels from the top-left corner.</summary>
    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = [];

    /// <summary>Reads the arguments; throws <see cref="DesktopOptionsException"/> naming the bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            options = name switch
            {
                "--headless" => options with { Headless = true },
                "--package" => options with { PackageFolder = Value(args, ref i) },
                "--data" => options with { DataFolder = Value(args, ref i) },
                "--log" => options with { LogPath = Value(args, ref i) },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--frames" => options with { Frames = PositiveInt(name, Value(args, ref i)) },
                "--size" => WithSize(options, Value(args, ref i)),
                "--click" => options with { Clicks = [.. options.Clicks, Click(Value(args, ref i))] },
                _ => throw new DesktopOptionsException($"Unknown option '{name}'."),
            };
        }
        if (options.Headless && options.ScreenshotPath is not null)
            throw new DesktopOptionsException("--screenshot needs a window and cannot be used with --headless.");
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int index)
    {
        var name = args[index];
        if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal))
            throw new DesktopOptionsException($"Option '{name}' needs a value.");
        index++;
        return args[index];
    }

    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new DesktopOptionsException($"Option '{name}' needs a positive whole number, got '{text}'.");

    private static ScriptedClick Click(string text) =>
        ScriptedClick.Parse(text) ?? throw new DesktopOptionsException($"Option '--click' needs {ScriptedClick.Format} with a positive frame, got '{text}'.");

    private static DesktopOptions WithSize(DesktopOptions options, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2)
            throw new DesktopOptionsException($"Option '--size' needs WIDTHxHEIGHT, got '{text}'.");
        int width = PositiveInt("--size", parts[0]), height = PositiveInt("--size", parts[1]);
        if (width > MaxSide || height > MaxSide)
            throw new DesktopOptionsException($"Option '--size' allows at most {MaxSide} pixels a side, got '{text}'.");
        return options with { Width = width, Height = height };
    }
}
