/*
 * Runs image operations of a window's controller from Lua chunks and checks the outcome on C#
 * objects the test still holds. The constructor opens a plain window and publishes its controller
 * and two free-standing graphics to Lua as c, icon and photo, so every chunk relies on those
 * names. The tests then read the graphics, the tweens and the loaders' reference counts. The test
 * framework builds a new instance for each case and disposes it afterwards, so each case has its
 * own fixture and graphics.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Resource.Loaders;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI.Controller;

/// <summary>Sprites, textures, captures, colours and fades set through a shown window's controller from Lua.</summary>
public sealed class ImageOperationTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    private readonly UIController controller;
    private readonly Image icon = Make<Image>("Icon");
    private readonly RawImage photo = Make<RawImage>("Photo");

    public ImageOperationTests()
    {
        controller = fixture.OpenWindow(UIContent.PlainWindow);
        fixture.Lua.SetPath("c", controller);
        fixture.Lua.SetPath("icon", icon);
        fixture.Lua.SetPath("photo", photo);
    }

    public void Dispose() => fixture.Dispose();

    private static T Make<T>(string name) where T : Graphic, new() => new SceneObject(name, withRect: true).AddComponent<T>();

    /// <summary>References held on the atlas or texture at <paramref name="url"/>, not counting this look.</summary>
    private static int ReferencesOn(string url, bool texture = false)
    {
        // Loading takes a reference of its own, so one is subtracted and the loader is released
        // again; otherwise each look would raise the next count.
        BaseLoader loader = texture ? LoaderFactory.LoadTexture(url, LoaderMode.Sync)! : LoaderFactory.LoadAtlas(url, LoaderMode.Sync)!;
        var count = loader.RefCount - 1;
        LoaderFactory.ReleaseLoader(loader);
        return count;
    }

    [Fact]
    public void A_new_sprite_gives_the_images_old_loader_back_and_the_UI_clear_gives_back_the_rest()
    {
        // Red is replaced by blue, and blue is then set a second time, to show that a repeated
        // sprite does not pile up references.
        fixture.Run("c:SetImageSprite(icon, 'red', 'red', false) c:SetImageSprite(icon, 'blue', 'blue', false) c:SetImageSprite(icon, 'blue', 'blue', false)");
        fixture.Run("c:SetRawImageTexture(photo, 'red', false) c:SetRawImageTexture(photo, 'red', false)");

        Assert.Equal("blue", icon.Sprite!.Name);
        // The red atlas is back at 0, blue stands at 1 although it was set twice, and the red
        // texture at 1. Atlas and texture share a url but are counted apart, hence the flag.
        Assert.Equal((0, 1, 1), (ReferencesOn("ui/guires/red.png"), ReferencesOn("ui/guires/blue.png"), ReferencesOn("ui/guires/red.png", texture: true)));

        fixture.Run("UIUtils.DestroyUI(win)");

        Assert.Equal((0, 0), (ReferencesOn("ui/guires/blue.png"), ReferencesOn("ui/guires/red.png", texture: true)));
    }

    [Fact]
    public void A_copied_sprite_takes_no_loader_and_a_path_leaving_the_storage_root_loads_nothing()
    {
        var copy = Make<Image>("Copy");
        fixture.Lua.SetPath("copy", copy);
        // The last path climbs out of the storage root: photo must stay without a texture, and the
        // logged error must name the path.
        fixture.Run("c:SetImageSprite(icon, 'red', 'red', false) c:CopyImageSprite(copy, icon) c:SetRawImageTexture(photo, '../../secret', false)");

        Assert.Same(icon.Sprite, copy.Sprite);
        Assert.Null(photo.Texture);
        Assert.Contains(fixture.Errors, error => error.Contains("secret", StringComparison.Ordinal));

        // Two images show the red sprite, yet one clear brings the count to 0, as the copy holds
        // no reference.
        fixture.Run("c:clearImage()");
        Assert.Equal(0, ReferencesOn("ui/guires/red.png"));
    }

    [Fact]
    public void One_capture_texture_serves_every_raw_image_of_the_UI_until_it_is_cleared()
    {
        // Four bytes make a pixel, so this is one red and one blue pixel that can be compared
        // exactly after the capture.
        photo.Texture = new Texture(2, 1, [255, 0, 0, 255, 0, 0, 255, 255], "Source");
        var other = Make<RawImage>("Other");
        other.Texture = new Texture(4, 4, "Big");
        fixture.Lua.SetPath("other", other);

        fixture.Run("c:CaptureImage(photo)");
        var capture = controller.CaptureTexture!;
        Assert.Equal(("ImageCaptureRT_" + controller.SceneObject.Name, 2, 1), (capture.Name, capture.Width, capture.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, photo.Texture!.Pixels);
        // Equal pixels under another name show that photo now has a copy and no longer the source
        // texture itself.
        Assert.NotEqual("Source", photo.Texture.Name);

        // The second source is 4 x 4, but the 2 x 1 capture texture made by the first call must be
        // used again.
        fixture.Run("c:CaptureImage(other)");
        Assert.Same(capture, controller.CaptureTexture);

        // Clearing through one image also destroys the shared capture texture, not just that
        // image's link to it.
        fixture.Run("c:ClearCaptureImage(photo)");
        Assert.Null(photo.Texture);
        Assert.Null(controller.CaptureTexture);
        Assert.False(EngineObject.IsAlive(capture));
    }

    [Fact]
    public void A_new_fade_of_an_image_replaces_the_old_one_and_the_UI_clear_ends_every_fade()
    {
        icon.Color = new Color(1, 0.5f, 0, 0.5f);
        // A start of -1 leaves the alpha at its present 0.5 instead of setting one.
        fixture.Run("c:FadeImage(icon, -1, 0, 1)");
        Assert.Equal(0.5f, icon.Color.A);

        // A start of 0 is applied before any frame passes, and the first fade must be gone, or two
        // tweens would fight over the alpha.
        fixture.Run("c:FadeImage(icon, 0, 1, 1)");
        Assert.Equal(0f, icon.Color.A);
        Assert.Single(Tweens.Of(icon));

        fixture.Host.Step(90);
        Assert.Equal(new Color(1, 0.5f, 0, 1), icon.Color);

        // The window is destroyed before this five-second fade has run a frame, so the alpha must
        // still be 1 ten frames later.
        fixture.Run("c:FadeImage(icon, 1, 0, 5) UIUtils.DestroyUI(win)");
        fixture.Host.Step(10);
        Assert.Empty(Tweens.Of(icon));
        Assert.Equal(1f, icon.Color.A);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 30)]
    public void A_canvas_group_alpha_is_set_at_once_without_a_duration_and_tweened_with_one(float duration, int framesToReach)
    {
        var group = controller.SceneObject.GetOrAddComponent<CanvasGroup>();
        fixture.Lua.SetPath("win_object", controller.SceneObject);

        fixture.Run($"c:SetCanvasGroupAlpha(win_object, 0.25, {duration})");
        // Without a duration the value is there when the call returns; with 0.5 seconds, which is
        // 30 frames, it must not be there yet.
        Assert.Equal(framesToReach == 0, group.Alpha == 0.25f);

        fixture.Host.Step(framesToReach + 1);
        Assert.Equal(0.25f, group.Alpha, 0.001f);
    }

    [Fact]
    public void A_colour_id_comes_from_the_colour_table_or_through_the_graphics_custom_colour()
    {
        var label = new SceneObject("Name", withRect: true).AddComponent<Label>();
        var custom = label.SceneObject.AddComponent<UICustomColor>();
        fixture.Lua.SetPath("label", label);
        icon.Color = Color.Black;

        // Id 99 leaves the icon black. Id 2 reaches the label through its UICustomColor, which
        // keeps the id as well as giving the colour.
        fixture.Run("c:SetObjectColor(icon, 99) c:SetObjectColor(label, 2)");
        Assert.Equal((Color.Black, 2), (icon.Color, custom.CustomColorID));
        Assert.Equal(new Color(1, 0.5f, 0, 1), label.Color);

        fixture.Run("c:SetObjectColor(icon, 2)");
        Assert.Equal(new Color(1, 0.5f, 0, 1), icon.Color);
    }

    [Fact]
    public void Raw_image_UV_values_go_to_the_raw_image_and_its_own_material_only()
    {
        fixture.Run("c:SetRawImageUVRect(photo, 0.25, 0, 0.5, 1) c:SetRawImageUVScaleOffset(photo, 2, 2, 0.5, 0)");
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), photo.UvRect);
        // The photo has not been given a material yet, so the values must not land in the shared
        // default one. The property is checked first, so the vector is read only where it exists.
        Assert.False(Material.DefaultUI.HasProperty(UIController.UVScaleOffsetProperty) && Material.DefaultUI.GetVector(UIController.UVScaleOffsetProperty) == new Vector4(2, 2, 0.5f, 0));

        photo.Material = new Material("UI/Default", "Scrolled");
        fixture.Run("c:SetRawImageUVScaleOffset(photo, 2, 2, 0.5, 0)");
        Assert.Equal(new Vector4(2, 2, 0.5f, 0), photo.Material.GetVector(UIController.UVScaleOffsetProperty));
    }
}
