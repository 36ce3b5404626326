using System.Numerics;
using Gantry.Config;
using Gantry.Engine.App;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Util;

/// <summary>
/// The physical screen for the UI, cameras and scripts: its size and aspect ratio, the UI design
/// canvas for that ratio, the notch width (a fraction of the screen width, landscape), never-sleep,
/// display queries and vertical sync. The stored size changes only when
/// <see cref="UpdateScreenResolution"/> runs. State belongs to the running engine.
/// </summary>
[LuaExport]
public static class ScreenUtils
{
    /// <summary>Single-precision value just below 16:9: wider screens keep the design height.</summary>
    public const float AspectThreshold = 1.7777777f;

    /// <summary>Screens this wide or narrower have no notch to avoid.</summary>
    public const float NotchRatioThreshold = 1.778f;

    private const float NotchFromSafeAreaMinimum = 0.001f;

    public static int width
    {
        get
        {
            if (State.Width < 0) UpdateScreenResolution();
            return State.Width;
        }
    }

    public static int height
    {
        get
        {
            if (State.Height < 0) UpdateScreenResolution();
            return State.Height;
        }
    }

    /// <summary>The UI design canvas: 1080 high on screens wider than 16:9, else 1920 wide.</summary>
    [LuaHide]
    public static float uiWidth => State.UiWidth;

    [LuaHide]
    public static float uiHeight => State.UiHeight;

    /// <summary>
    /// Raised by <see cref="SetNotchDict"/>: the window manager re-applies the safe area of its
    /// open windows.
    /// </summary>
    [LuaHide]
    public static event Action? SafeAreasChanged
    {
        add => State.SafeAreasChanged += value;
        remove => State.SafeAreasChanged -= value;
    }

    /// <summary>
    /// The native layer's full-screen notch query, which answers through the callback with the
    /// cut-out height in pixels; start-up installs the device facade's.
    /// </summary>
    [LuaHide]
    public static Action<Action<int>>? NativeNotchQuery
    {
        get => State.NativeNotchQuery;
        set => State.NativeNotchQuery = value;
    }

    private static ScreenUtilsState State => RuntimeScope.Current.GetOrCreateSingleton<ScreenUtilsState>();

    private static ScreenState Screen => Application.RequireCurrent().Screen;

    public static void UpdateScreenResolution()
    {
        var state = State;
        state.Width = Screen.Width;
        state.Height = Screen.Height;
        state.Ratio = state.Width / (float)state.Height;
        if (state.Ratio > AspectThreshold)
        {
            state.UiHeight = GameConfig.DesignerResolutionHeight;
            state.UiWidth = state.Ratio * GameConfig.DesignerResolutionHeight;
        }
        else
        {
            state.UiWidth = GameConfig.DesignerResolutionWidth;
            state.UiHeight = GameConfig.DesignerResolutionWidth / state.Ratio;
        }
    }

    /// <summary>The canvas size for a reference resolution, blending width-match (0) into height-match (1).</summary>
    public static Vector2 GetDesignResolution(float referenceResolution_x, float referenceResolution_y, float matchWidthOrHeight)
    {
        var aspect = width / (float)height;
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var widthMatchedHeight = referenceResolution_x / aspect;
        return new Vector2(
            referenceResolution_x + match * (referenceResolution_y * aspect - referenceResolution_x),
            widthMatchedHeight + match * (referenceResolution_y - widthMatchedHeight));
    }

    /// <summary>The vertical field of view, in degrees, for a horizontal one at the screen's aspect ratio.</summary>
    public static float HorizontalToVerticalFOV(float hFOV)
    {
        var aspect = width / (float)height;
        var halfRadians = hFOV * MathF.PI / 360f;
        return 2f * MathF.Atan(MathF.Tan(halfRadians) / aspect) * 180f / MathF.PI;
    }

    public static void SetResolution(int width, int height, bool fullScreen) => Screen.SetResolution(width, height, fullScreen);

    public static void SetScreenNeverSleep(bool on) =>
        Screen.SleepTimeout = on ? ScreenState.NeverSleep : ScreenState.SystemSleepSetting;

    /// <summary>The size of the display showing the main window; the screen's size when there is no display.</summary>
    public static void GetScreenMainDisplayResolution(out int width, out int height) =>
        (width, height) = GetCurrentDisplay() is { } display ? (display.Width, display.Height) : (Screen.Width, Screen.Height);

    /// <summary>
    /// The position of the monitor showing the window, -1 when none does. Asked of the host even
    /// when the application presents itself as a phone (the desktop does): a phone's one screen is
    /// index 0 anyway.
    /// </summary>
    public static int GetCurrentDisplayIndex() => Screen.DisplayLayout.WindowDisplayIndex;

    /// <summary>The display at <see cref="GetCurrentDisplayIndex"/> when there is one, else the main display; null without displays.</summary>
    [LuaHide]
    public static Display? GetCurrentDisplay()
    {
        var displays = Screen.DisplayLayout.Displays;
        var index = GetCurrentDisplayIndex();
        if (index >= 0 && index < displays.Count) return displays[index];
        return displays.Count > 0 ? displays[0] : null;
    }

    /// <summary>The native size of the current display; -1, -1 when there is no display.</summary>
    public static void GetSystemResolution(out int width, out int height) =>
        (width, height) = GetCurrentDisplay() is { } display ? (display.Width, display.Height) : (-1, -1);

    /// <summary>The size the current display renders the window at (the screen's size); -1, -1 when there is no display.</summary>
    public static void GetRenderingResolution(out int width, out int height) =>
        (width, height) = GetCurrentDisplay() is null ? (-1, -1) : (Screen.Width, Screen.Height);

    /// <summary>Writes width, height and refresh rate of the i-th full-screen resolution at 3i+1, 3i+2 and 3i+3.</summary>
    public static void GetResolutions(LuaTable table)
    {
        var resolutions = Screen.SupportedResolutions;
        for (var i = 0; i < resolutions.Count; i++)
        {
            table.RawSet((double)(3 * i + 1), (double)resolutions[i].Width);
            table.RawSet((double)(3 * i + 2), (double)resolutions[i].Height);
            table.RawSet((double)(3 * i + 3), (double)resolutions[i].RefreshRate);
        }
    }

    public static void SetVSyncCount(int vSyncCount) => Application.RequireCurrent().Quality.VSyncCount = vSyncCount;

    public static int GetVSyncCount() => Application.RequireCurrent().Quality.VSyncCount;

    /// <summary>
    /// Replaces the notch table with the table's device-model fragments and notch fractions. The
    /// import ends at the first entry that is not a text key with a number value.
    /// </summary>
    public static void SetSpecialModelNotch(LuaTable notchDict)
    {
        var notches = new OrderedDictionary<string, float>(StringComparer.Ordinal);
        foreach (var (key, value) in notchDict.Pairs())
        {
            if (key is not string fragment || value is not double notch) break;
            notches[fragment] = (float)notch;
        }
        State.SpecialNotches = notches;
    }

    /// <summary>A negative notch removes the key. Either way the open windows' safe areas are refreshed.</summary>
    public static void SetNotchDict(string key, float notch)
    {
        if (notch < 0) State.SpecialNotches.Remove(key);
        else State.SpecialNotches[key] = notch;
        State.RaiseSafeAreasChanged();
    }

    /// <summary>
    /// The notch width as a fraction of the screen width: 0 up to 16:9; else the first notch-table
    /// entry found in the device model, else the larger safe-area inset, else the native answer.
    /// </summary>
    public static float GetGantryNotch()
    {
        var state = State;
        if (state.Ratio < NotchRatioThreshold) return 0;
        var model = Application.RequireCurrent().Device.Model;
        foreach (var (fragment, notch) in state.SpecialNotches)
        {
            if (model.Contains(fragment, StringComparison.Ordinal)) return notch;
        }
        var safeArea = Screen.SafeArea;
        var left = safeArea.X / state.Width;
        var right = 1 - left - safeArea.Width / state.Width;
        var inset = Math.Max(left, right);
        if (inset >= NotchFromSafeAreaMinimum) return inset;
        GetNativeNotchFullScreen();
        return state.NativeNotch >= 0 ? state.NativeNotch : 0;
    }

    /// <summary>Asks the native layer for the notch once the privacy terms are accepted, until an answer came.</summary>
    [LuaHide]
    public static void GetNativeNotchFullScreen()
    {
        var state = State;
        if (state.NativeNotch < 0 && state.IsPrivacyAgreed) state.NativeNotchQuery?.Invoke(OnGetNotch);
    }

    /// <summary>The native answer, in pixels.</summary>
    [LuaHide]
    public static void OnGetNotch(int height) => State.NativeNotch = Math.Max(height / (float)Screen.Width, 0);

    [LuaHide]
    public static void setSdkPrivacyAgreed(bool isPA) => State.IsPrivacyAgreed = isPA;
}
