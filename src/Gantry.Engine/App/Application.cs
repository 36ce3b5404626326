using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.App;

/// <summary>
/// The running application of one engine instance: its folders, the platform it presents, its
/// preferences, screen, quality and device state, focus, and the way out. <see cref="Shutdown"/>
/// is the one exit path, whether code asked to quit or the window was closed.
/// </summary>
public sealed class Application
{
    private static readonly AsyncLocal<Application?> current = new();
    private readonly SceneWorld world;

    public Application(AppOptions options, SceneWorld world)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.world = world;
        Options = options;
        DocumentsFolder = Path.GetFullPath(options.DocumentsFolder);
        PackageFolder = Path.GetFullPath(options.PackageFolder);
        Directory.CreateDirectory(DocumentsFolder);
        Preferences = new PlayerPreferences(Path.Combine(DocumentsFolder, PlayerPreferences.FileName));
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
    }

    /// <summary>The application the facades use; flows like <see cref="Loop.FrameLoop.Current"/>.</summary>
    public static Application? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public AppOptions Options { get; }

    /// <summary>The persistent, writable folder (full path, no trailing separator). It exists.</summary>
    public string DocumentsFolder { get; }

    /// <summary>The read-only packaged content (full path, no trailing separator).</summary>
    public string PackageFolder { get; }

    public AppPlatform Platform => Options.Platform;

    public bool Is64Bit => Environment.Is64BitProcess;

    public bool IsMobilePlatform => Platform == AppPlatform.Android;

    public bool IsDevelopmentBuild => Options.IsDevelopmentBuild;

    public string Version => Options.Version;

    public string Identifier => Options.Identifier;

    /// <summary>Always true while the engine runs; kept for code written against an editor.</summary>
    public bool IsPlaying => true;

    public int TargetFrameRate { get; set; } = 60;

    public PlayerPreferences Preferences { get; }

    public ScreenState Screen { get; }

    public QualitySettings Quality { get; } = new();

    public DeviceInfo Device { get; } = new();

    public bool HasFocus { get; private set; } = true;

    /// <summary>True while the application is sent to the background (on the desktop: the window is minimised).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the frame driver shuts down after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>True from the start of <see cref="Shutdown"/> on: nothing new should be created.</summary>
    public bool IsQuitting { get; private set; }

    public event Action<bool>? FocusChanged;

    /// <summary>Raised once, as the application shuts down, after behaviours got OnApplicationQuit.</summary>
    public event Action? Quitting;

    public event Action? LowMemory;

    public static Application RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No application is running on this thread: start the engine with a host.");

    /// <summary>Asks the application to end after the current frame with the given exit code.</summary>
    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Reports a focus change: behaviours get OnApplicationFocus and <see cref="FocusChanged"/> is raised.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus || IsQuitting) return;
        HasFocus = hasFocus;
        world.Broadcast(b => b.CallApplicationFocus(hasFocus));
        Raise(FocusChanged, hasFocus);
    }

    /// <summary>Reports a pause or resume: behaviours get OnApplicationPause.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || IsQuitting) return;
        IsPaused = paused;
        world.Broadcast(b => b.CallApplicationPause(paused));
    }

    public void RaiseLowMemory() => Raise(LowMemory);

    /// <summary>
    /// Ends the application's life once: behaviours get OnApplicationQuit, <see cref="Quitting"/>
    /// subscribers run (a throwing one does not stop the rest), and unsaved preferences are saved.
    /// </summary>
    public void Shutdown()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        world.Broadcast(static b => b.CallApplicationQuit());
        Raise(Quitting);
        if (Preferences.HasUnsavedChanges) Preferences.Save();
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Guard(() => ((Action)handler)());
    }

    private static void Raise<T>(Action<T>? handlers, T argument)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Guard(() => ((Action<T>)handler)(argument));
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
