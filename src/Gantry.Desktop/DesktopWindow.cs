using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gantry.Desktop;

/// <summary>The native window: opened at a size, paced at 60 frames a second, closed on dispose.</summary>
internal sealed partial class DesktopWindow : IDisposable
{
    public const int FramesPerSecond = 60;

    public DesktopWindow(int width, int height, string title)
    {
        // raylib carries on when the window system cannot start and then crashes, so the display is
        // tried first. The trial connection stays open until the window has its own: a virtual X
        // server that loses its last client resets, and would refuse the window meanwhile.
        var trial = OperatingSystem.IsLinux() ? OpenDisplay() : (nint?)null;
        if (trial == 0) throw new InvalidOperationException("The window could not be opened: no X display can be reached (is DISPLAY set?).");
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            if (trial is { } display) XCloseDisplay(display);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: no display or no OpenGL driver (is DISPLAY set?).");
        // Escape belongs to the game, not to raylib's built-in quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(FramesPerSecond);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool Focused => Raylib.IsWindowFocused();

    public bool Minimized => Raylib.IsWindowMinimized();

    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Shows the frame, waits for its turn at 60 frames a second and polls the window's events.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>Resizes the window; sides past <see cref="DesktopOptions.MaxSide"/> are refused, as the window system cannot take them.</summary>
    public void Resize(int width, int height)
    {
        if (width > DesktopOptions.MaxSide || height > DesktopOptions.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is too large for the window: at most {DesktopOptions.MaxSide} pixels a side");
        Raylib.SetWindowSize(width, height);
    }

    public void Dispose() => Raylib.CloseWindow();

    /// <summary>A connection to the default X display, 0 when there is none (or no X library).</summary>
    private static nint OpenDisplay()
    {
        try
        {
            return XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
