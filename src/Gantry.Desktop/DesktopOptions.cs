namespace Gantry.Desktop;

/// <summary>What the desktop executable was asked to do.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MaxSide = 16384;

    public string? PackageFolder { get; init; }

    public string? DataFolder { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    public string? LogPath { get; init; }

    /// <summary>Every log line with its stack trace, not only errors.</summary>
    public bool LogTraces { get; init; }

    /// <summary>The language code the run uses; null follows the player's choice and the system.</summary>
    public string? Language { get; init; }

    /// <summary>Seconds each frame adds to the game's clocks whatever real time it took; null follows real time.</summary>
    public double? FixedDelta { get; init; }

    /// <summary>Logs each change of the input the program reads (presses, releases, moves, wheel, typed text).</summary>
    public bool LogInput { get; init; }

    /// <summary>The native SDK's calls are answered by the stand-in (development builds only).</summary>
    public bool NativeSdkStandIn { get; init; }

    /// <summary>Left clicks to inject, in window pixels from the top-left corner.</summary>
    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = [];

    /// <summary>Reads the arguments; throws <see cref="DesktopOptionsException"/> naming the bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var commandLine = new DesktopCommandLine(_ => 0);
        var result = commandLine.Command.Parse(args);
        if (result.Errors.Count > 0) throw new DesktopOptionsException(result.Errors[0].Message);
        return commandLine.Read(result);
    }
}
