using Gantry.Engine.Video;
using System.Diagnostics;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.Sdk.Ostrel;
using Gantry.Startup;

namespace Gantry.Desktop;

/// <summary>
/// Runs the game for the desktop: the first scene holds the start-up component, which boots the
/// framework on the package folder. It runs in the window (Raylib backend, mouse and keyboard) or
/// headless (recording backend, frames paced by a stopwatch). The run ends when the window closes,
/// the application asks to quit, the requested number of frames has run or SIGTERM comes; the engine is then
/// shut down through the application's one exit path, which stops the game and tears it down.
/// </summary>
internal static class DesktopHost
{
    public const string WindowTitle = "Gantry";

    public const string StartUpObjectName = "Steward";

    /// <summary>The exit code of a run whose screenshot could not be saved.</summary>
    public const int ScreenshotFailedExitCode = 1;

    public static int Run(DesktopOptions options)
    {
        DesktopLog? log;
        try
        {
            log = options.LogPath is { } logPath ? DesktopLog.Open(logPath) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Start-up failed: the log file {options.LogPath} cannot be written: {e.Message}");
            return Steward.StartupFailedExitCode;
        }
        using (log) return RunEngine(options);
    }

    private static int RunEngine(DesktopOptions options)
    {
        var appOptions = new AppOptions { ScreenWidth = options.Width, ScreenHeight = options.Height, Language = options.Language };
        if (options.LogTraces) EngineLog.StackTraces = LogStackTraceMode.ScriptOnly;
        if (options.DataFolder is { } data) appOptions = appOptions with { DocumentsFolder = data };
        if (options.PackageFolder is { } package) appOptions = appOptions with { PackageFolder = package };
        // A stepped clock makes the game's time a function of the frame count: a headless run has no
        // real frames to follow, and a run with a fixed step asks for exactly that.
        IRealClock clock = options.Headless || options.FixedDelta is not null ? new ManualClock() : new StopwatchClock();
        if (StartEngine(appOptions, clock) is not { } engine) return Steward.StartupFailedExitCode;
        int exitCode;
        string? cause;
        using (engine)
        using (var termination = new TerminationSignal())
        {
            engine.Application.Device.SystemLanguage = SystemLocale.CultureName(Environment.GetEnvironmentVariable);
            UseInput(engine, options, null);
            if (options.NativeSdkStandIn) NativeSdkStandIn.Install();
            var steward = new SceneObject(StartUpObjectName).AddComponent<Steward>();
            var requested = options.Headless ? RunHeadless(engine, (ManualClock)clock, options, termination) : RunWindowed(engine, options, termination);
            exitCode = steward.ExitCodeOfRun(requested);
            cause = steward.UnfinishedStartCause(requested);
        }
        // After the engine's own closing lines, so that the cause is the log's last line.
        if (cause is not null) EngineLog.Error(cause);
        return exitCode;
    }

    /// <summary>Feeds the engine the window's input (none headless) with the scripted clicks, echoed to the log when asked.</summary>
    private static void UseInput(EngineHost engine, DesktopOptions options, IInputSource? window)
    {
        var rendering = RenderingSystem.For(engine.Loop);
        IInputSource source = new ScriptedInputSource(window, options.Clicks, () => rendering.ScreenHeight);
        if (options.LogInput) source = new InputEcho(source, () => rendering.ScreenHeight);
        InputState.For(engine.Loop).UseSource(source);
    }

    /// <summary>The engine, or null (with the cause logged) when its documents folder cannot be made or used.</summary>
    private static EngineHost? StartEngine(AppOptions options, IRealClock clock)
    {
        try
        {
            return new EngineHost(options, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Start-up failed: the documents folder {Path.GetFullPath(options.DocumentsFolder)} cannot be used: {e.Message}");
            return null;
        }
    }

    private static int RunWindowed(EngineHost engine, DesktopOptions options, TerminationSignal termination)
    {
        if (OpenWindow(options) is not { } opened) return Steward.StartupFailedExitCode;
        using var window = opened;
        using var backend = new RaylibBackend();
        using var sound = RaylibAudioOutput.Open(engine.Loop.Time.Clock);
        if (sound is not null) AudioOutputs.Current = sound;
        var rendering = RenderingSystem.For(engine.Loop);
        rendering.Backend = backend;
        UseInput(engine, options, new RaylibInputSource());
        var steppedClock = engine.Loop.Time.Clock as ManualClock;
        var application = engine.Application;
        application.Device.Clipboard = new SystemClipboard();
        application.Device.UrlOpener = new SystemUrlOpener();
        application.Screen.DisplayLayout = new MonitorLayout();
        application.Screen.ResolutionRequested += (resolution, _) => window.Resize(resolution.Width, resolution.Height);
        try
        {
            for (var frame = 1; !window.CloseRequested && !application.QuitRequested && !termination.Received; frame++)
            {
                steppedClock?.Advance(options.FixedDelta ?? 0);
                rendering.SetScreenSize(Math.Max(1, window.Width), Math.Max(1, window.Height));
                application.SetFocus(window.Focused);
                application.SetPaused(window.Minimized);
                window.BeginFrame();
                engine.RunFrame();
                var last = frame == options.Frames;
                var saved = !last || options.ScreenshotPath is not { } screenshot || ScreenshotFile.Save(backend, rendering.ScreenWidth, rendering.ScreenHeight, screenshot);
                window.EndFrame();
                if (last) return saved ? application.ExitCode : ScreenshotFailedExitCode;
            }
            return application.ExitCode;
        }
        finally
        {
            // The game's teardown still frees GPU objects (render textures of open windows), which
            // needs the backend and the window's GL context: both go when this method returns.
            engine.Dispose();
        }
    }

    /// <summary>The window, or null (with the cause logged) when the machine cannot show one.</summary>
    private static DesktopWindow? OpenWindow(DesktopOptions options)
    {
        try
        {
            return new DesktopWindow(options.Width, options.Height, WindowTitle);
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Error($"Start-up failed: {e.Message}");
            return null;
        }
    }

    private static int RunHeadless(EngineHost engine, ManualClock clock, DesktopOptions options, TerminationSignal termination)
    {
        var frameTime = options.FixedDelta ?? 1.0 / DesktopWindow.FramesPerSecond;
        var pace = Stopwatch.StartNew();
        for (var frame = 1; !engine.Application.QuitRequested && !termination.Received; frame++)
        {
            clock.Advance(frameTime);
            engine.RunFrame();
            if (frame == options.Frames) break;
            var ahead = frame * frameTime - pace.Elapsed.TotalSeconds;
            if (options.Frames is null && ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return engine.Application.ExitCode;
    }
}
