using Gantry.Engine.App;
using Raylib_cs;

namespace Gantry.Desktop;

/// <summary>The machine's monitors as the window system reports them; the window's is the one under its centre.</summary>
internal sealed class MonitorLayout : IDisplayLayout
{
    public IReadOnlyList<Display> Displays
    {
        get
        {
            var count = Raylib.GetMonitorCount();
            var displays = new Display[count];
            for (var i = 0; i < count; i++)
            {
                var corner = Raylib.GetMonitorPosition(i);
                displays[i] = new Display((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i), Raylib.GetMonitorRefreshRate(i));
            }
            return displays;
        }
    }

    public int WindowDisplayIndex
    {
        get
        {
            var corner = Raylib.GetWindowPosition();
            return IndexShowing((int)corner.X + Raylib.GetScreenWidth() / 2, (int)corner.Y + Raylib.GetScreenHeight() / 2, Displays);
        }
    }

    /// <summary>The position of the first display containing the point; -1 when none does.</summary>
    public static int IndexShowing(int x, int y, IReadOnlyList<Display> displays)
    {
        for (var i = 0; i < displays.Count; i++)
        {
            if (displays[i].Contains(x, y)) return i;
        }
        return -1;
    }
}
