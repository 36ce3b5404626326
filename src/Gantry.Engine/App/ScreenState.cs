using Gantry.Engine.Core;

namespace Gantry.Engine.App;

/// <summary>
/// The screen as the application sees it. The window (or the headless host) reports its real size
/// through <see cref="UpdateSize"/>; code asks for a new resolution through <see cref="SetResolution"/>
/// and the window applies it.
/// </summary>
public sealed class ScreenState
{
    public const int NeverSleep = -1;
    public const int SystemSleepSetting = -2;

    private Rect? safeArea;

    internal ScreenState(int width, int height, float dpi)
    {
        UpdateSize(width, height);
        Dpi = dpi;
        SupportedResolutions = [CurrentResolution];
        DisplayLayout = new ScreenDisplayLayout(this);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Dpi { get; set; }

    public Resolution CurrentResolution => new(Width, Height, RefreshRate);

    public int RefreshRate { get; set; } = 60;

    public bool FullScreen { get; private set; }

    /// <summary>The resolutions a full-screen window can take; the desktop fills it from the monitor.</summary>
    public IReadOnlyList<Resolution> SupportedResolutions { get; set; }

    /// <summary>The monitors and the one showing the window; the desktop plugs in its monitors.</summary>
    public IDisplayLayout DisplayLayout { get; set; }

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen unless set.</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>Seconds of inactivity before the screen dims, or <see cref="NeverSleep"/> / <see cref="SystemSleepSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSleepSetting;

    /// <summary>Raised when code asks for a resolution; the window resizes and then calls <see cref="UpdateSize"/>.</summary>
    public event Action<Resolution, bool>? ResolutionRequested;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a resolution");
        FullScreen = fullScreen;
        var requested = new Resolution(width, height, RefreshRate);
        if (ResolutionRequested is null) UpdateSize(width, height);
        else ResolutionRequested(requested, fullScreen);
    }

    /// <summary>Records the size the screen really has.</summary>
    public void UpdateSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a screen size");
        Width = width;
        Height = height;
    }
}
