namespace Gantry.Engine.App;

/// <summary>
/// The layout of a host without monitors to ask: one display, as large as the largest full-screen
/// resolution, showing the window; none when there is no such resolution.
/// </summary>
internal sealed class ScreenDisplayLayout(ScreenState screen) : IDisplayLayout
{
    public IReadOnlyList<Display> Displays
    {
        get
        {
            if (screen.SupportedResolutions.Count == 0) return [];
            var largest = screen.SupportedResolutions.MaxBy(r => (long)r.Width * r.Height);
            return [new Display(0, 0, largest.Width, largest.Height, largest.RefreshRate)];
        }
    }

    public int WindowDisplayIndex => screen.SupportedResolutions.Count == 0 ? -1 : 0;
}
