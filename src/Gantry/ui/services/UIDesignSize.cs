using Gantry.Runtime;

namespace Gantry.UI.Services;

/// <summary>The design size the window manager works out from the screen, per engine; 0 by 0 while no window manager has.</summary>
public static class UIDesignSize
{
    private static readonly EngineSlot<(int Width, int Height)> size = new(() => (0, 0));

    public static int Width => size.Value.Width;

    public static int Height => size.Value.Height;

    public static void Set(int width, int height) => size.Value = (width, height);
}
