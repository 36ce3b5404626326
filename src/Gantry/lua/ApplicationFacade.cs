using Gantry.Engine.App;

namespace Gantry.Lua;

/// <summary>The running application for scripts (Lua global Application): read-only facts and the orderly quit.</summary>
public static class ApplicationFacade
{
    private static Application Current => Application.RequireCurrent();

    public static AppPlatform Platform => Current.Platform;

    public static bool IsMobilePlatform => Current.IsMobilePlatform;

    public static string Version => Current.Version;

    public static bool IsPlaying => Current.IsPlaying;

    /// <summary>Asks the application to end after this frame; the host then stops in order (quit callbacks, teardown).</summary>
    public static void Quit() => Current.Quit();
}
