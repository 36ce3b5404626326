using Gantry.Engine.App;
using Gantry.Engine.Core;

namespace Gantry.Lua;

/// <summary>The screen of the running application, read-only, for scripts (Lua global Screen).</summary>
public static class ScreenFacade
{
    private static ScreenState Current => Application.RequireCurrent().Screen;

    public static int Width => Current.Width;

    public static int Height => Current.Height;

    public static float Dpi => Current.Dpi;

    /// <summary>The part of the screen free of notches and rounded corners, in pixels.</summary>
    public static Rect SafeArea => Current.SafeArea;
}
