using Raylib_cs;

namespace Gantry.Desktop;

/// <summary>The native window: opened at a size, paced at 60 frames a second, closed on dispose.</summary>
internal sealed class DesktopWindow : IDisposable
{
    public const int FramesPerSecond = 60;

    public DesktopWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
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

    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Shows the frame, waits for its turn at 60 frames a second and polls the window's events.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void Dispose() => Raylib.CloseWindow();
}
