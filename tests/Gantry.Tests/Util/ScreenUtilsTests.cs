/*
 * Checks the screen sizes, field of view, notch width and display queries that ScreenUtils answers
 * from the running host's application. Each test makes a TempFolder and then a host of a chosen
 * screen size; using declarations dispose in reverse, so the host closes before its folders are
 * deleted. Sizes are stored by UpdateScreenResolution, and the notch tests call it before asking
 * for a notch. The notch is a fraction of the screen width and comes from the device table, the
 * safe area or a native query that answers through a callback.
 */
using System.Numerics;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Sdk;
using Gantry.Util;

namespace Gantry.Tests.Util;

public class ScreenUtilsTests
{
    private static HeadlessHost Screen(TempFolder folder, int width, int height) =>
        new(new AppOptions { DocumentsFolder = folder["docs"], PackageFolder = folder["pkg"], ScreenWidth = width, ScreenHeight = height });

    /// <summary>
    /// A screen wider than 16:9 keeps the height at 1080, so 2400 x 1080 stays as it is. Otherwise
    /// the width is fixed at 1920 and the height scales along: 2048 x 1536 gives 1536 * 1920 / 2048
    /// = 1440.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 2400f, 1080f)]
    [InlineData(1920, 1080, 1920f, 1080f)]
    [InlineData(2048, 1536, 1920f, 1440f)]
    [InlineData(1280, 720, 1920f, 1080f)]
    public void The_design_canvas_keeps_1080_high_on_wide_screens_and_1920_wide_otherwise(int width, int height, float uiWidth, float uiHeight)
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, width, height);

        Assert.Equal((width, height), (ScreenUtils.width, ScreenUtils.height));
        Assert.Equal(uiWidth, ScreenUtils.uiWidth, 0.01f);
        Assert.Equal(uiHeight, ScreenUtils.uiHeight, 0.01f);
    }

    [Fact]
    public void The_stored_size_changes_only_when_measured_again()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 1920, 1080);
        ScreenUtils.UpdateScreenResolution();
        // This changes the platform's size, but ScreenUtils goes on answering 1920 until it
        // measures again.
        host.Application.Screen.UpdateSize(2400, 1080);

        Assert.Equal(1920, ScreenUtils.width);
        ScreenUtils.UpdateScreenResolution();
        Assert.Equal(2400, ScreenUtils.width);
    }

    /// <summary>
    /// The design size is 1920 x 1080 on a 2400 x 1080 screen. Match 0 keeps the width and gives a
    /// height of 1080 * 1920 / 2400 = 864; match 1 keeps the height and gives a width of 2400.
    /// Match 0.5 lies halfway, at 2160 x 972, and 3 is limited to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1920f, 864f)]
    [InlineData(0.5f, 2160f, 972f)]
    [InlineData(1f, 2400f, 1080f)]
    [InlineData(3f, 2400f, 1080f)]
    public void The_design_resolution_blends_width_match_into_height_match(float match, float x, float y)
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 2400, 1080);
        var size = ScreenUtils.GetDesignResolution(1920, 1080, match);
        Assert.Equal(new Vector2(x, y), size, new Vector2Tolerance(0.01f));
    }

    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_horizontal_field_of_view_turns_into_the_vertical_one_at_the_screen_ratio()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 1920, 1080);
        // The tangent of half the angle is divided by the screen ratio: 2 * atan(tan(45°) * 1080 /
        // 1920) is about 58.7155 degrees.
        Assert.Equal(58.7155f, ScreenUtils.HorizontalToVerticalFOV(90), 0.001f);
    }

    [Fact]
    public void A_16_by_9_screen_has_no_notch_whatever_the_table_holds()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 1920, 1080);
        host.Application.Device.Model = "Maker Phone X";
        ScreenUtils.UpdateScreenResolution();
        // The table entry and the safe area set below would each give 0.05 (96 / 1920), so a
        // result of 0 shows that the screen ratio is decisive.
        ScreenUtils.SetNotchDict("Phone", 0.05f);
        host.Application.Screen.SafeArea = new Rect(96, 0, 1728, 1080);

        Assert.Equal(0f, ScreenUtils.GetGantryNotch());
    }

    [Fact]
    public void An_unmeasured_screen_has_no_notch()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 2400, 1080);
        Assert.Equal(0f, ScreenUtils.GetGantryNotch());
    }

    [Fact]
    public void A_table_entry_found_in_the_device_model_wins_over_the_safe_area()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 2400, 1080);
        host.Application.Device.Model = "Maker Phone X";
        // This inset alone would give 96 / 2400 = 0.04, so the expected 0.03 can come only from
        // the table.
        host.Application.Screen.SafeArea = new Rect(96, 0, 2304, 1080);
        ScreenUtils.UpdateScreenResolution();
        // "Other" does not occur in the device model and must be passed over; "Phone X" matches as
        // a part of it.
        ScreenUtils.SetNotchDict("Other", 0.09f);
        ScreenUtils.SetNotchDict("Phone X", 0.03f);

        Assert.Equal(0.03f, ScreenUtils.GetGantryNotch());
    }

    /// <summary>
    /// The insets are x on the left and 2400 - x - width on the right. The second row has none on
    /// the left but 96 on the right, again 0.04. In the third both are 1 pixel, about 0.0004, which
    /// must count as no notch; the tolerance of 0.0001 is tight enough to notice it.
    /// </summary>
    [Theory]
    [InlineData(96f, 2304f, 0.04f)]
    [InlineData(0f, 2304f, 0.04f)]
    [InlineData(1f, 2398f, 0f)]
    public void Without_a_table_entry_the_larger_safe_area_inset_is_the_notch(float x, float width, float notch)
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 2400, 1080);
        host.Application.Screen.SafeArea = new Rect(x, 0, width, 1080);
        ScreenUtils.UpdateScreenResolution();

        Assert.Equal(notch, ScreenUtils.GetGantryNotch(), 0.0001f);
    }

    [Fact]
    public void A_negative_notch_removes_the_entry_and_both_changes_refresh_the_safe_areas()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 2400, 1080);
        host.Application.Device.Model = "Maker Phone X";
        ScreenUtils.UpdateScreenResolution();
        var refreshes = 0;
        ScreenUtils.SafeAreasChanged += () => refreshes++;

        ScreenUtils.SetNotchDict("Phone", 0.05f);
        Assert.Equal(0.05f, ScreenUtils.GetGantryNotch());
        // With the entry gone the lookup falls through to the safe area, which this test leaves
        // untouched, and gives 0. Adding and removing each raise the event, hence two refreshes.
        ScreenUtils.SetNotchDict("Phone", -1);

        Assert.Equal(0f, ScreenUtils.GetGantryNotch());
        Assert.Equal(2, refreshes);
    }

    [Fact]
    public void The_native_notch_is_asked_for_only_after_the_privacy_terms_and_only_until_it_answered()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 2400, 1080);
        ScreenUtils.UpdateScreenResolution();
        var asked = new List<Action<int>>();
        // The query only stores the callback, so the test decides when the answer arrives.
        ScreenUtils.NativeNotchQuery = asked.Add;

        Assert.Equal(0f, ScreenUtils.GetGantryNotch());
        Assert.Empty(asked);

        ScreenUtils.setSdkPrivacyAgreed(true);
        // The query has now been sent, but until it is answered the notch reads as 0.
        Assert.Equal(0f, ScreenUtils.GetGantryNotch());
        Assert.Single(asked);
        // The answer is in pixels: 120 / 2400 = 0.05. The read after it must use this stored
        // answer and not ask again.
        asked[0](120);

        Assert.Equal(0.05f, ScreenUtils.GetGantryNotch());
        Assert.Single(asked);
    }

    [Fact]
    public void The_desktop_answers_the_native_notch_query_with_no_notch_once()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 2400, 1080);
        ScreenUtils.UpdateScreenResolution();
        ScreenUtils.setSdkPrivacyAgreed(true);
        var asked = 0;
        // The notch is read twice but asked for once, so an answer of 0 must be remembered as an
        // answer and not taken for a missing one.
        ScreenUtils.NativeNotchQuery = answer =>
        {
            asked++;
            NativeUtils.GetNotchHeightFullScreen(answer);
        };

        Assert.Equal((0f, 0f), (ScreenUtils.GetGantryNotch(), ScreenUtils.GetGantryNotch()));
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_negative_native_answer_counts_as_no_notch()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 2400, 1080);
        ScreenUtils.UpdateScreenResolution();
        ScreenUtils.setSdkPrivacyAgreed(true);
        ScreenUtils.NativeNotchQuery = answer => answer(-30);

        Assert.Equal(0f, ScreenUtils.GetGantryNotch());
    }

    [Fact]
    public void Never_sleep_vertical_sync_and_resolution_reach_the_platform()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 1280, 720);
        var app = host.Application;

        ScreenUtils.SetScreenNeverSleep(true);
        Assert.Equal(ScreenState.NeverSleep, app.Screen.SleepTimeout);
        ScreenUtils.SetScreenNeverSleep(false);
        Assert.Equal(ScreenState.SystemSleepSetting, app.Screen.SleepTimeout);

        ScreenUtils.SetVSyncCount(0);
        Assert.Equal(0, ScreenUtils.GetVSyncCount());

        ScreenUtils.SetResolution(1600, 900, true);
        Assert.Equal((1600, 900, true), (app.Screen.Width, app.Screen.Height, app.Screen.FullScreen));
    }

    /// <summary>
    /// Index 1 picks the second monitor. The values -1 and 5 match no entry and fall back to the
    /// first, yet GetCurrentDisplayIndex still returns them unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 2560, 1440)]
    [InlineData(0, 1920, 1080)]
    [InlineData(-1, 1920, 1080)]
    [InlineData(5, 1920, 1080)]
    public void The_current_display_is_the_monitor_showing_the_window_or_else_the_main_one(int windowDisplay, int width, int height)
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 1280, 720);
        host.Application.Screen.DisplayLayout = new FixedDisplays([new Display(0, 0, 1920, 1080), new Display(1920, 0, 2560, 1440)], windowDisplay);

        ScreenUtils.GetSystemResolution(out var systemWidth, out var systemHeight);
        ScreenUtils.GetScreenMainDisplayResolution(out var mainWidth, out var mainHeight);

        Assert.Equal(windowDisplay, ScreenUtils.GetCurrentDisplayIndex());
        // The expected left edge follows from the width: the 1920 wide monitor starts at 0 and the
        // other one to its right, at 1920.
        Assert.Equal(new Display(width == 1920 ? 0 : 1920, 0, width, height), ScreenUtils.GetCurrentDisplay());
        Assert.Equal((width, height), (systemWidth, systemHeight));
        Assert.Equal((width, height), (mainWidth, mainHeight));
    }

    private sealed record FixedDisplays(IReadOnlyList<Display> Displays, int WindowDisplayIndex) : IDisplayLayout;

    [Fact]
    public void Display_queries_answer_from_the_one_display_the_engine_presents()
    {
        using var folder = new TempFolder();
        using var host = Screen(folder, 1280, 720);
        // The largest resolution is neither first nor last in the list, so taking an entry by
        // position would fail.
        host.Application.Screen.SupportedResolutions = [new Resolution(1920, 1080), new Resolution(2560, 1440), new Resolution(1280, 720)];

        ScreenUtils.GetScreenMainDisplayResolution(out var mainWidth, out var mainHeight);
        ScreenUtils.GetSystemResolution(out var systemWidth, out var systemHeight);
        ScreenUtils.GetRenderingResolution(out var renderWidth, out var renderHeight);

        Assert.Equal((2560, 1440), (mainWidth, mainHeight));
        Assert.Equal((2560, 1440), (systemWidth, systemHeight));
        Assert.Equal((1280, 720), (renderWidth, renderHeight));
        Assert.Equal(0, ScreenUtils.GetCurrentDisplayIndex());

        // With no resolutions to choose from, both values come back as -1 instead of an exception.
        host.Application.Screen.SupportedResolutions = [];
        ScreenUtils.GetSystemResolution(out systemWidth, out systemHeight);
        Assert.Equal((-1, -1), (systemWidth, systemHeight));
    }
}
