/*
 * Checks the design size worked out from the screen's shape, and the anchors that inset a window's
 * layout root from the left and right edges. Scripts call UIUtils, while the tests also read
 * UIFactory and the rects directly. The inset is a fraction of the width taken off both sides: the
 * notch value set for the device model, or 0.05 in manual mode.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.UI;
using Gantry.Util;

namespace Gantry.Tests.UI;

/// <summary>Design size from the screen's shape, and the safe-area inset of each window's layout root.</summary>
public sealed class SafeAreaTests : IDisposable
{
    private readonly WindowFixture fixture = new(2400, 1080);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The dividing line is 16:9. 2436 x 1125 is wider, so a height of 1080 gives 2436 * 1080 /
    /// 1125 = 2338.56, cut to 2338. 2048 x 1536 is narrower, so a width of 1920 gives 1920 * 1536 /
    /// 2048 = 1440. 2560 x 1440 is exactly 16:9, where both ways give 1920 x 1080.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 2400, 1080)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(2048, 1536, 1920, 1440)]
    [InlineData(2436, 1125, 2338, 1080)]
    [InlineData(2560, 1440, 1920, 1080)]
    public void The_design_size_keeps_1080_high_on_wide_screens_and_1920_wide_on_others(int screenWidth, int screenHeight, int designWidth, int designHeight)
    {
        fixture.Host.Application.Screen.UpdateSize(screenWidth, screenHeight);

        fixture.Run("UIUtils.SetMatchHeight(true)");
        var withTrue = (fixture.Get<int>("UIUtils.GetCurDesignWidth()"), fixture.Get<int>("UIUtils.GetCurDesignHeight()"));
        // Both settings are tried because the expected size is the same for either: the match flag
        // does not change it.
        fixture.Run("UIUtils.SetMatchHeight(false)");

        Assert.Equal((designWidth, designHeight), withTrue);
        Assert.Equal((designWidth, designHeight), (fixture.Factory.CurDesignWidth, fixture.Factory.CurDesignHeight));
        Assert.Equal(designWidth / (float)designHeight, fixture.Get<float>("UIUtils.GetDesignerRatio()"));
    }

    [Fact]
    public void A_device_notch_insets_every_window_and_manual_mode_insets_by_five_percent_whatever_the_device_says()
    {
        // The model name contains the key TestPhone used below but is not equal to it, so the
        // notch lookup has to match part of the name.
        fixture.Host.Application.Device.Model = "Gantry TestPhone X";
        var id = fixture.Factory.CreateWindow(UIContent.PlainWindow, null, true, 0, false, false, 0);
        var layoutRoot = fixture.Factory.GetUI(id)!.gameObject!.Transform.Find("Root")!.SceneObject.RectTransform!;
        Assert.Equal(ScreenMatchMode.Expand, fixture.Factory.GetUI(id)!.gameObject!.GetComponent<CanvasScaler>()!.MatchMode);
        // No notch is set yet, so the root fills the window. The calls below then have to move a
        // window that is already open.
        Assert.Equal((Vector2.Zero, Vector2.One), (layoutRoot.AnchorMin, layoutRoot.AnchorMax));

        ScreenUtils.SetNotchDict("TestPhone", 0.04f);

        Assert.Equal((new Vector2(0.04f, 0), new Vector2(0.96f, 1)), (layoutRoot.AnchorMin, layoutRoot.AnchorMax));
        // 0.04 off both sides leaves 1 - 2 * 0.04 = 0.92 of 2400, or 2208. In manual mode below,
        // 0.05 leaves 0.9, or 2160.
        Assert.Equal(0.92f * 2400, fixture.Get<float>("UIUtils.GetCurSafeAreaWidth()"), 2);

        fixture.Run("UIUtils.RefreshAllUIPrefabSafeArea(true)");

        Assert.Equal((new Vector2(0.05f, 0), new Vector2(0.95f, 1)), (layoutRoot.AnchorMin, layoutRoot.AnchorMax));
        Assert.Equal(0.9f * 2400, fixture.Get<float>("UIUtils.GetCurSafeAreaWidth()"), 2);

        // The odd anchor is a marker: asking for the mode already in force must not write the
        // anchors again, so 0.3 survives.
        layoutRoot.AnchorMin = new Vector2(0.3f, 0);
        fixture.Run("UIUtils.RefreshAllUIPrefabSafeArea(true)");
        Assert.Equal(0.3f, layoutRoot.AnchorMin.X);

        // Switching leaves manual mode, so the device's 0.04 comes back and overwrites the marker.
        fixture.Run("UIUtils.SwitchAllUIPrefabSafeArea()");
        Assert.Equal(0.04f, layoutRoot.AnchorMin.X);
        Assert.Equal(0.04f, UIFactory.CurNotch);
    }

    [Fact]
    public void The_layout_root_is_the_first_child_tagged_UINode_else_the_second_and_a_window_without_one_is_left_alone()
    {
        var secondTagged = Window(("Background", false), ("Content", true));
        var untagged = Window(("Background", false), ("Content", false));
        var empty = Window();

        // The window without children is in the list to check that the call gets through when
        // there is nothing to inset.
        foreach (var window in new[] { secondTagged, untagged, empty }) UIFactory.RefreshUIPrefabSafeArea(window, isLiuHai: true);

        Assert.Equal(0.05f, secondTagged.Transform.Find("Content")!.SceneObject.RectTransform!.AnchorMin.X);
        Assert.Equal(Vector2.Zero, secondTagged.Transform.Find("Content")!.SceneObject.RectTransform!.SizeDelta);
        // 0.5 is the anchor a new rect starts with, so this child was not touched.
        Assert.Equal(0.5f, secondTagged.Transform.Find("Background")!.SceneObject.RectTransform!.AnchorMin.X);
        Assert.Equal(0.5f, untagged.Transform.Find("Content")!.SceneObject.RectTransform!.AnchorMin.X);
        Assert.Equal(0, empty.Transform.ChildCount);
    }

    private static SceneObject Window(params (string Name, bool Tagged)[] children)
    {
        var window = new SceneObject("Window", withRect: true);
        foreach (var (name, tagged) in children)
        {
            var child = new SceneObject(name, withRect: true);
            if (tagged) child.Tag = UIFactory.LayoutRootTag;
            child.Transform.SetParent(window.Transform, keepWorldPose: false);
        }
        return window;
    }
}
