/*
 * Checks two components that write to material copies: UVScroll, which moves texture offsets over
 * time, and AbsoluteUV, which hands a UI image's aspect ratio to its material. The mesh tests get
 * their renderer from Scrolling, which configures the component while its object is inactive, and
 * the UI tests build nodes under a canvas made by the constructor. In each test the headless host
 * is stepped and the copy is read back, and several tests also confirm that the shared material
 * was left untouched.
 */
using System.Numerics;
using Gantry.Effect;
using Gantry.Effect.Materials;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Tests.UI;

namespace Gantry.Tests.Effect.Materials;

/// <summary>Texture scrolling on renderer copies and UI graphics, and the aspect ratio given to a UI image's copy, in frames of a tenth of a second.</summary>
public sealed class UVScrollTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly SceneObject canvas = new("Canvas", withRect: true);

    public UVScrollTests() => canvas.AddComponent<Canvas>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a quad with material 0 already offset and material 1 carrying a cutout property, then
    /// applies the caller's settings before the component first becomes active. Settings made after
    /// the return would miss that moment.
    /// </summary>
    private static (MeshRenderer Renderer, UVScroll Scroll) Scrolling(int materialIndex, Action<UVScroll> configure)
    {
        var renderer = new SceneObject("Quad").AddComponent<MeshRenderer>();
        var cut = new Material("UI/Default", "Cut");
        // Setting the property, even to null, makes the material have it, and that is enough for
        // hasCutout to become true.
        cut.SetTexture(UVScroll.CutoutProperty, (Engine.Assets.Textures.Texture?)null);
        var still = new Material("UI/Default", "Still");
        // The starting offset of 0.7 makes a write to this material's main offset visible.
        still.SetTextureOffset(MaterialUtils.MainTextureProperty, new Vector2(0.7f, 0.7f));
        renderer.SharedMaterials = [still, cut];
        // Stored fields arrive before the component wakes, as from a template.
        renderer.SceneObject.SetActive(false);
        var scroll = renderer.SceneObject.AddComponent<UVScroll>();
        scroll.materialIndex = materialIndex;
        configure(scroll);
        renderer.SceneObject.SetActive(true);
        return (renderer, scroll);
    }

    /// <summary>
    /// Offsets are sums of many float steps, so they are compared by distance with a tolerance of
    /// 0.0001 instead of exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_offsets_move_by_speed_times_time_and_stay_while_paused_then_go_on_from_where_they_were()
    {
        var (renderer, scroll) = Scrolling(1, s =>
        {
            (s.maintexSpeed, s.maintexOffset) = (new Vector2(0.1f, 0), new Vector2(0.5f, 0));
            s.cutoutSpeed = new Vector2(0, -0.2f);
            s.maskSpeed = new Vector2(0.3f, 0);
        });
        var copy = renderer.Materials[1]!;

        // Nothing is written before TurnOn, not even the starting offset of 0.5.
        host.Step(3);
        Assert.Equal(Vector2.Zero, copy.GetTextureOffset(MaterialUtils.MainTextureProperty));
        scroll.TurnOn();
        // Twenty frames are 2 seconds: the main layer reaches 0.5 + 0.1 * 2 = 0.7 and the cutout
        // layer -0.2 * 2 = -0.4.
        host.Step(20);
        AssertNear(new Vector2(0.7f, 0), copy.GetTextureOffset(MaterialUtils.MainTextureProperty));
        AssertNear(new Vector2(0, -0.4f), copy.GetTextureOffset(UVScroll.CutoutProperty));
        scroll.Pause();
        // A second passes while paused and must not count, or the main offset would read 0.8 here
        // already.
        host.Step(10);
        AssertNear(new Vector2(0.7f, 0), copy.GetTextureOffset(MaterialUtils.MainTextureProperty));
        scroll.Resume();
        scroll.SetSpeedScale(2f);
        // Half a second at double speed counts as 1 second, so the main offset goes from 0.7 to
        // 0.8 without a jump for the paused time.
        host.Step(5);

        AssertNear(new Vector2(0.8f, 0), copy.GetTextureOffset(MaterialUtils.MainTextureProperty));
        Assert.Same(copy, scroll._mat);
        Assert.Equal((true, false), (scroll.hasCutout, scroll.hasMask));
        // A mask speed was configured, yet the material has no such property, and scrolling must
        // not add it.
        Assert.False(copy.HasProperty(UVScroll.MaskProperty));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0.3f)]
    [InlineData(-1, 0.3f)]
    public void A_still_main_layer_or_a_material_index_out_of_range_never_writes_the_main_offset(int materialIndex, float speed)
    {
        // Index 0 with zero speed is the still layer. Indices 2 and -1 lie just outside the two
        // materials, and there the speed of 0.3 must reach neither of them.
        var (renderer, scroll) = Scrolling(materialIndex, s => s.maintexSpeed = new Vector2(speed, speed));

        scroll.TurnOn();
        host.Step(10);

        AssertNear(new Vector2(0.7f, 0.7f), renderer.Materials[0]!.GetTextureOffset(MaterialUtils.MainTextureProperty));
        AssertNear(Vector2.Zero, renderer.Materials[1]!.GetTextureOffset(MaterialUtils.MainTextureProperty));
    }

    [Fact]
    public void On_a_ui_image_the_scroll_moves_the_graphics_own_copy_and_leaves_its_shared_material_alone()
    {
        var node = new SceneObject("Image", withRect: true);
        node.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        var image = node.AddComponent<RawImage>();
        var shared = new Material("UI/Default", "Sky");
        image.Material = shared;
        var scroll = node.AddComponent<UVScroll>();
        scroll.maintexSpeed = new Vector2(0.25f, 0);

        scroll.TurnOn();
        host.Step(10);
        // The material is taken from what was drawn, since image.Material alone would not show
        // which copy reached the screen.
        var drawn = LastDraw.MaterialOf(host, image).Material;

        Assert.Equal("Sky (Instance)", drawn.Name);
        // Ten frames are 1 second, so the offset equals the speed.
        AssertNear(new Vector2(0.25f, 0), drawn.GetTextureOffset(MaterialUtils.MainTextureProperty));
        AssertNear(Vector2.Zero, shared.GetTextureOffset(MaterialUtils.MainTextureProperty));
    }

    [Fact]
    public void An_image_under_a_mark_takes_its_size_and_its_own_copy_gets_the_marks_ratio_until_disabled()
    {
        var mark = new SceneObject("Mark", withRect: true);
        mark.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        // The mark is 200 by 100 and the image 30 by 60, so the ratio tells whose size was used: 2
        // for the mark, 0.5 for the image.
        mark.RectTransform!.SizeDelta = new Vector2(200, 100);
        mark.AddComponent<ParticleTargetWidthMark>();
        var node = new SceneObject("Image", withRect: true);
        node.Transform.SetParent(mark.Transform, keepWorldPose: false);
        node.RectTransform!.SizeDelta = new Vector2(30, 60);
        var image = node.AddComponent<Image>();
        var shared = new Material("UI/Default", "Flow");
        image.Material = shared;
        var absolute = node.AddComponent<AbsoluteUV>();

        host.Step();
        // The copy is kept in a local because it has to be checked again after the component is
        // disabled.
        var copy = absolute.instaceMat!;
        Assert.Same(copy, image.Material);
        // The use flag is set to 1 along with the ratio of 200 / 100 = 2.
        Assert.Equal((1f, 2f), (copy.GetFloat(AbsoluteUV.UseRatioProperty), copy.GetFloat(AbsoluteUV.RatioProperty)));
        Assert.Equal((200f, 100f), (node.RectTransform.Rect.Width, node.RectTransform.Rect.Height));
        Assert.False(shared.HasProperty(AbsoluteUV.RatioProperty));

        // Disabling acts at once, with no frame stepped: the image gets its shared material back
        // and the copy is destroyed.
        absolute.Enabled = false;
        Assert.Same(shared, image.Material);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Without_a_mark_the_image_keeps_its_size_and_its_copy_gets_its_own_ratio()
    {
        var node = new SceneObject("Image", withRect: true);
        node.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        node.RectTransform!.SizeDelta = new Vector2(30, 60);
        var image = node.AddComponent<Image>();
        var absolute = node.AddComponent<AbsoluteUV>();

        host.Step();

        // With no mark above it the image's own size counts: 30 / 60 = 0.5.
        Assert.Equal(0.5f, absolute.instaceMat!.GetFloat(AbsoluteUV.RatioProperty));
        // No material was assigned to this image, so the copy is made from the default UI
        // material.
        Assert.Equal("Default UI Material (Instance)", image.Material!.Name);
        Assert.Equal((30f, 60f), (node.RectTransform.Rect.Width, node.RectTransform.Rect.Height));
    }
}
