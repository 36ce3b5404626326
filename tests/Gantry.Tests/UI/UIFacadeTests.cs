/*
 * Calls the UI facade and the window controller, mostly from Lua, and checks the effect on the
 * engine's objects in C#. xUnit makes a new instance per test, so each one starts with its own
 * fixture and one open plain window, kept in the Lua globals w (its Lua object) and win (what
 * CreateUIWindow returned). C# reaches the same window through ControllerOf(1). The texture and
 * layout tests need no window and bring their own objects.
 */
using System.Numerics;
using Gantry.Config;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Layout;
using Gantry.UI;

namespace Gantry.Tests.UI;

/// <summary>The Lua facade's roots, camera, input and small services, the controller's widget lookup, and the image loaders.</summary>
public sealed class UIFacadeTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public UIFacadeTests()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""w = Win.new("w") win = UIUtils.CreateUIWindow("test/plainwindow", w, true, 0, false, false, 0)""");
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Each inner blank or bracket gives one underscore, and neighbours are not merged: after
    /// trimming, " (" in the first case becomes "__" and the closing bracket a last "_".
    /// </summary>
    [Theory]
    [InlineData("  Hero Skin (Red)  ", "Hero_Skin__Red_")]
    [InlineData("a  b", "a__b")]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    public void Program_names_lose_outer_blanks_and_turn_inner_blanks_and_brackets_into_underscores(string name, string formatted) =>
        Assert.Equal(formatted, fixture.Get<string>($"UIUtils.FormatProgramName('{name}')"));

    [Fact]
    public void The_UI_camera_root_and_input_switches_reach_what_they_name()
    {
        var mask = fixture.UICamera.CullingMask;
        // Layers are bits of a 32-bit mask, so -1 and 40 are out of range and must change nothing.
        // A plain int shift in C# takes the count modulo 32, which would turn 40 into layer 8.
        fixture.Run("UIUtils.Set2DLayerActive(-1, true) UIUtils.Set2DLayerActive(40, false)");
        Assert.Equal(mask, fixture.UICamera.CullingMask);

        fixture.Run("UIUtils.Set2DEnabled(false) UIUtils.SetGlobalClickEnable(false) UIUtils.SetUINumEnabled(false)");
        Assert.False(fixture.Get<bool>("UIUtils.Is2DEnabled()"));
        Assert.False(fixture.Factory.UIRoot!.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.True(fixture.Factory.mySIM!.isForbidClick);
        Assert.Equal(0f, fixture.Factory.UIRootNum!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);

        fixture.Run("UIUtils.Set2DEnabled(true) UIUtils.SetGlobalClickEnable(true)");
        Assert.True(fixture.UICamera.Enabled);
        // Enabling takes the CanvasGroup off again rather than leaving it with raycasts on, and
        // the removal shows at once, with no frame in between.
        Assert.Null(fixture.Factory.UIRoot.SceneObject.GetComponent<CanvasGroup>());
        Assert.False(fixture.Factory.mySIM.isForbidClick);
        Assert.Same(fixture.UICamera, fixture.Run("return UIUtils.Get2DCamera()")[0]);
        Assert.Same(fixture.Factory.UIRoot, fixture.Run("return UIUtils.GetUIRoot()")[0]);
    }

    [Fact]
    public void The_manager_builds_its_roots_under_the_root_nodes_with_the_UI_camera()
    {
        var number = fixture.Factory.UIRootNum!.SceneObject;
        var entity = fixture.Factory.UIRootEntity!.SceneObject;
        // The number root sorts above the entity root, 0 against -100; the canvas settings checked
        // below are the same for both.
        Assert.Equal((0, -100), (number.GetComponent<Canvas>()!.SortOrder, entity.GetComponent<Canvas>()!.SortOrder));
        Assert.All(new[] { number, entity }, root =>
        {
            var canvas = root.GetComponent<Canvas>()!;
            Assert.Equal((CanvasRenderMode.ScreenSpaceCamera, fixture.UICamera, 0.4f, GameConfig.UILayer), (canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance, root.Layer));
            Assert.Equal((new Vector2(1920, 1080), 0f), (root.GetComponent<CanvasScaler>()!.ReferenceResolution, root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight));
        });
        Assert.NotNull(entity.GetComponent<GraphicRaycaster>());
        Assert.Equal("_UIMisc", fixture.Factory.UIRootModel!.Parent!.Name);
        Assert.Equal("_Other", fixture.Factory.mySIM!.SceneObject.Transform.Parent!.Name);
        Assert.Equal("ff7f00", fixture.Factory.colors[2].FF);
    }

    [Fact]
    public void Widgets_are_found_by_type_code_and_unknown_codes_find_nothing()
    {
        // Codes 20, 33 and 34 all give the panel's own scene object, and "Panel" and "Root/Panel"
        // lead to the same node. Code 4 asks for an Image, which Panel has and Root has not.
        // rawequal compares identity without a metamethod.
        fixture.Run("""
            c = w.controller
            byCode = { c:GetCom(0, "Panel"), c:GetCom(42, "Panel"), c:GetCom(-1, "Panel") }
            found = { c:CheckCom(0, "Panel"), c:CheckCom(4, "Panel"), c:CheckCom(4, "Root") }
            same = rawequal(c:GetCom(20, "Panel"), c:GetCom(33, "Panel")) and rawequal(c:GetCom(33, "Panel"), c:GetCom(34, "Root/Panel"))
            """);

        // The lookups with codes 0, 42 and -1 each give nil, and a table holding only nils has
        // length 0.
        Assert.Equal(0, fixture.Get<int>("#byCode"));
        Assert.Equal("false true false", fixture.Get<string>("tostring(found[1]) .. ' ' .. tostring(found[2]) .. ' ' .. tostring(found[3])"));
        Assert.True(fixture.Get<bool>("same"));
        Assert.Same(fixture.ControllerOf(1).CachedTransform.Find("Root/Panel")!.SceneObject, fixture.Run("return c:GetCom(20, 'Panel')")[0]);
        Assert.IsType<Image>(fixture.Run("return c:GetCom(4, 'Panel')")[0]);
    }

    [Fact]
    public void The_controller_renames_orders_and_scales_its_window()
    {
        // The index becomes a suffix, "_3", and 0 takes it away again; the first argument has no
        // effect on the name.
        fixture.Run("w.controller:RefreshNamePathIndex('ignored', 3)");
        Assert.Equal("plainwindow_3", fixture.ControllerOf(1).SceneObject.Name);
        fixture.Run("w.controller:RefreshNamePathIndex('ignored', 0)");
        Assert.Equal("plainwindow", fixture.ControllerOf(1).SceneObject.Name);

        fixture.Run("w.controller.SortOrder = 0");
        Assert.Equal(0, fixture.Get<int>("w.controller.SortOrder"));
        Assert.Equal(1, fixture.Get<int>("w.controller:GetRenderMode()"));

        fixture.Run("UIUtils.ScaleHideUI(win, true)");
        Assert.Equal(Vector3.Zero, fixture.ControllerOf(1).Transform.LocalScale);
        fixture.Run("UIUtils.ScaleHideUI(win, false)");
        Assert.Equal(Vector3.One, fixture.ControllerOf(1).Transform.LocalScale);
    }

    [Fact]
    public void A_texture_is_saved_below_the_documents_folder_only()
    {
        var texture = new Texture(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]);
        var inside = Path.Combine(fixture.Host.Application.DocumentsFolder, "shots", "a.png");
        var outside = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"), "a.png");

        Assert.True(UIUtils.SaveTexture2DToFile(texture, inside));
        Assert.False(UIUtils.SaveTexture2DToFile(texture, outside));
        // The text of this path begins with the documents folder, but ".." leads out of it, so the
        // check has to be on the resolved path.
        Assert.False(UIUtils.SaveTexture2DToFile(texture, Path.Combine(fixture.Host.Application.DocumentsFolder, "..", "b.png")));

        Assert.Equal((2, 1), (Texture.FromPng(File.ReadAllBytes(inside)).Width, Texture.FromPng(File.ReadAllBytes(inside)).Height));
        Assert.False(File.Exists(outside));
        // One error line for each of the two refused paths.
        Assert.Equal(2, fixture.Errors.Count(line => line.Contains("not below the documents folder")));
    }

    [Fact]
    public void The_clipboard_gets_the_text_and_a_layout_rebuild_runs_over_ui_elements_only()
    {
        fixture.Run("UIUtils.CopyStrToClipboard('room 42')");
        Assert.Equal("room 42", fixture.Host.Application.Device.Clipboard.Text);

        var probe = new SceneObject("Probe", withRect: true).AddComponent<LayoutProbe>();
        fixture.Lua.SetPath("probe", probe.Transform);
        // The plain object is made without a rect, so the rebuild must pass it by without failing.
        fixture.Lua.SetPath("plain", new SceneObject("Plain").Transform);
        fixture.Run("UIUtils.RebuildLayoutImmediately(probe) UIUtils.RebuildLayoutImmediately(plain)");
        Assert.Equal("input-x input-y set-x set-y", string.Join(" ", probe.Calls));
    }

    /// <summary>
    /// Records which layout steps run and in what order. The overrides do not call the base class,
    /// so nothing is placed; the expected string has both input passes before both set passes, each
    /// once.
    /// </summary>
    private sealed class LayoutProbe : LayoutGroup
    {
        public List<string> Calls { get; } = [];

        public override void CalculateLayoutInputHorizontal() => Calls.Add("input-x");

        public override void CalculateLayoutInputVertical() => Calls.Add("input-y");

        public override void SetLayoutHorizontal() => Calls.Add("set-x");

        public override void SetLayoutVertical() => Calls.Add("set-y");
    }
}
