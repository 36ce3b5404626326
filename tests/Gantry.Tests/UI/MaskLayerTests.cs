/*
 * Checks the stencil states that UIMask components, and the model and effect masks that test their
 * layer bits, put on materials. Tests build small object trees and compare states taken from
 * material snapshots or from the last recorded frame, or the count of cached stencil materials. In
 * those states the low bits 1, 2 and 4 hold the nesting, and the higher ones mark layers, from 128
 * for Layer0 down to 8 for Layer4. Add and MaskAt are internal because SortedMaskableTests builds
 * its trees with them too.
 */
using Gantry.Engine.Assets.Shaders;
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.UI.Widgets.Masks;

namespace Gantry.Tests.UI;

/// <summary>Stencil mask layers: the bits masks write, the nesting kept below the layer bits, and models clipped by a layer.</summary>
public sealed class MaskLayerTests : IDisposable
{
    /// <summary>
    /// Short names for the expected states, whose arguments run: reference, comparison, operation
    /// on pass, read mask, write mask, colour writes.
    /// </summary>
    private const StencilOperation Keep = StencilOperation.Keep;
    private const StencilOperation Replace = StencilOperation.Replace;
    private const CompareFunction Always = CompareFunction.Always;
    private const CompareFunction Equal = CompareFunction.Equal;
    private const ColorWriteMask All = ColorWriteMask.All;
    private const ColorWriteMask None = ColorWriteMask.None;

    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;

    public MaskLayerTests()
    {
        RenderingSystem.For(host.Loop).SetScreenSize(800, 600);
        canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The node is parented and sized before the component is added, so the component starts out in
    /// its final place in the tree.
    /// </summary>
    internal static T Add<T>(string name, Transform parent) where T : Behaviour, new()
    {
        var node = new SceneObject(name, withRect: true);
        node.Transform.SetParent(parent, keepWorldPose: false);
        node.RectTransform!.SizeDelta = new Vector2(100, 100);
        return node.AddComponent<T>();
    }

    /// <summary>
    /// Finds the image's node again by name, so siblings need different names. The layer is set
    /// after the mask component is added, so the setter has to work on a mask that already exists.
    /// </summary>
    internal static UIMask MaskAt(string name, Transform parent, EMaskLayer layer)
    {
        Add<Image>(name, parent);
        var mask = parent.Find(name)!.SceneObject.AddComponent<UIMask>();
        mask.MaskLayer = layer;
        return mask;
    }

    private static StencilState Stencil(Material material) => material.Snapshot().Stencil;

    /// <summary>
    /// The first state comes from the material that draws the mask's graphic, the second from the
    /// pop material that undoes the mask's nesting bit afterwards. A mask nested too deep has no
    /// pop material, so this helper needs a mask that really masks.
    /// </summary>
    private static (StencilState Mask, StencilState Unmask) Materials(UIMask mask) =>
        (Stencil(mask.Graphic!.RenderMaterial), Stencil(mask.Graphic.CanvasRenderer.GetPopMaterial(0)!));

    /// <summary>
    /// Worked example, Layer2 in a Layer0 mask: the outer mask holds nesting bit 1, so the inner
    /// one tests 1 through read mask 1 and writes 1 + 2 + 32 = 35 through write mask 35. Its pop
    /// writes 1 through mask 3, which clears nesting bit 2 and leaves 32 set. A top mask passes
    /// everywhere, and its pop writes 0 below its layer bit: through 127 for Layer0, 63 for Layer1.
    /// With no layer the pop writes 0 through 255 and clears the whole value.
    /// </summary>
    public static TheoryData<string, EMaskLayer[], StencilState, StencilState> Nestings => new()
    {
        { "Layer0 at the top", [EMaskLayer.Layer0], new(129, Always, Replace, 127, 255, All), new(0, Always, Replace, 127, 127, None) },
        { "Layer2 in a Layer0 mask", [EMaskLayer.Layer0, EMaskLayer.Layer2], new(35, Equal, Replace, 1, 35, All), new(1, Equal, Replace, 1, 3, None) },
        { "Layer1 at the top", [EMaskLayer.Layer1], new(65, Always, Replace, 63, 127, All), new(0, Always, Replace, 63, 63, None) },
        { "Layer3 in a Layer1 mask", [EMaskLayer.Layer1, EMaskLayer.Layer3], new(19, Equal, Replace, 1, 19, All), new(1, Equal, Replace, 1, 3, None) },
        { "Layer4 two deep, the last nesting bit", [EMaskLayer.Layer0, EMaskLayer.Layer1, EMaskLayer.Layer4], new(15, Equal, Replace, 3, 15, All), new(3, Equal, Replace, 3, 7, None) },
        { "no layer: a plain mask", [EMaskLayer.Invalid], new(1, Always, Replace, 255, 255, All), new(0, Always, Replace, 255, 255, None) },
    };

    [Theory]
    [MemberData(nameof(Nestings))]
    public void A_mask_writes_its_nesting_bits_and_its_layer_bit_and_its_pop_keeps_the_layer_bit(string nesting, EMaskLayer[] layers, StencilState mask, StencilState unmask)
    {
        var parent = canvas.Transform;
        UIMask? innermost = null;
        for (var i = 0; i < layers.Length; i++)
        {
            innermost = MaskAt("Mask" + i, parent, layers[i]);
            parent = innermost.Transform;
        }

        // Comparing the pairs inside Assert.True lets the name of the nesting serve as the failure
        // message.
        Assert.True((mask, unmask) == Materials(innermost!), nesting);
    }

    [Fact]
    public void A_mask_nested_three_deep_would_reach_a_layer_bit_so_it_does_not_mask_and_says_so_once()
    {
        using var log = EngineLog.Capture();
        var parent = canvas.Transform;
        // Three masks use up nesting bits 1, 2 and 4. A fourth level would need 8, which is
        // Layer4's bit.
        for (var i = 0; i < 3; i++) parent = MaskAt("Mask" + i, parent, EMaskLayer.Layer0).Transform;
        var deep = MaskAt("Deep", parent, EMaskLayer.Layer2);
        var leaf = Add<Image>("Leaf", deep.Transform);

        host.Step();
        // A change between the two frames checks that the warning is not repeated. It also checks
        // that hiding the graphic has no effect while the mask does not mask: the expected colour
        // writes stay All.
        deep.ShowMaskGraphic = false;
        host.Step();

        // Both are drawn only inside the three masks above, whatever the layer bits hold.
        var insideThree = new StencilState(7, Equal, Keep, 7, 0, All);
        Assert.Equal((insideThree, insideThree), (Stencil(deep.Graphic!.RenderMaterial), Stencil(leaf.RenderMaterial)));
        Assert.Equal(0, deep.Graphic.CanvasRenderer.PopMaterialCount);
        Assert.Single(log.Warnings, entry => entry.Message.Contains("Deep", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mask_moved_too_deep_gives_its_stencil_materials_back()
    {
        var outer = MaskAt("Outer", canvas.Transform, EMaskLayer.Layer0);
        var middle = MaskAt("Middle", outer.Transform, EMaskLayer.Layer0);
        var inner = MaskAt("Inner", middle.Transform, EMaskLayer.Layer0);
        var moving = MaskAt("Moving", canvas.Transform, EMaskLayer.Layer3);
        host.Step();
        // Counted after a frame, when the masks have taken their materials. Moving uses another
        // layer than the rest, so its stencil states differ from theirs and giving them back shows
        // in the count.
        var cached = StencilMaterials.Current.Count;

        moving.Transform.SetParent(inner.Transform, keepWorldPose: false);
        host.Step();

        // Its pair goes back; its graphic takes one material to draw inside the three masks.
        Assert.Equal(0, moving.Graphic!.CanvasRenderer.PopMaterialCount);
        Assert.Equal(cached - 1, StencilMaterials.Current.Count);
    }

    [Fact]
    public void A_model_under_a_model_mask_draws_after_the_mask_only_where_its_layer_bit_is_set()
    {
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.Orthographic = true;
        // A camera canvas puts the mask's mesh and the cube in the pass of one camera, so their
        // draw order can be compared.
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10;
        var mask = MaskAt("Mask", canvas.Transform, EMaskLayer.Layer1);
        var model = new SceneObject("Model");
        model.Transform.SetParent(mask.Transform, keepWorldPose: false);
        model.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var shared = new Material("UI/Default", "Skin");
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [shared];
        // Sorting order 1 draws the cube after the canvas, when the mask has already written the
        // bit the cube tests.
        renderer.SortingOrder = 1;

        var modelMask = model.AddComponent<UIModelMask>();
        modelMask.MaskLayer = EMaskLayer.Layer1;
        host.Step();

        var drawn = RenderingSystem.For(host.Loop).LastFrame!.Passes.Single(pass => pass.Camera == camera).Commands
            .Where(command => command is DrawMeshCommand or DrawRendererCommand).ToList();
        Assert.IsType<DrawMeshCommand>(drawn[0]);
        var draw = Assert.IsType<DrawRendererCommand>(drawn[^1]);
        // 64 is Layer1's bit. Reading through mask 64 leaves the nesting bits out of the test.
        Assert.Equal(new StencilState(64, Equal, Keep, 64, 64, All), draw.Material.Stencil);
        // The mask state goes on the renderer's own materials, so the shared one stays as it was.
        Assert.Equal(StencilState.Off, Stencil(shared));

        modelMask.Enabled = false;
        // Always with Keep neither clips nor changes the stencil. No frame runs in between, so
        // disabling has to take effect at once.
        Assert.Equal(new StencilState(255, Always, Keep, 255, 255, All), Stencil(renderer.Materials[0]!));
    }

    [Fact]
    public void An_effect_clipped_through_its_controller_masks_inactive_parts_too_and_a_layerless_mask_leaves_it_unmasked()
    {
        var effect = new SceneObject("Effect");
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(effect.Transform, keepWorldPose: false);
        // Switched off before the renderer is added, so the effect mask has to reach into inactive
        // children.
        sparks.SetActive(false);
        var renderer = sparks.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material("UI/Default", "Sparks"), new Material("UI/Default", "Glow")];
        var controller = effect.AddComponent<Gantry.Effect.EffectController>();

        controller.AddUIEffectMask(EMaskLayer.Layer3);
        Assert.All(renderer.Materials, material => Assert.Equal(new StencilState(16, Equal, Keep, 16, 16, All), Stencil(material!)));

        // The second call turns the existing component to a value without a layer bit; the count
        // below shows that no second UIEffectMask is added.
        controller.AddUIEffectMask(EMaskLayer.Invalid);
        Assert.All(renderer.Materials, material => Assert.Equal(new StencilState(255, Always, Keep, 255, 255, All), Stencil(material!)));
        Assert.Single(effect.GetComponents<UIEffectMask>());
    }

    [Fact]
    public void Effects_find_the_layer_of_the_nearest_active_mask_and_a_replacer_forces_its_material_below_it()
    {
        var outer = MaskAt("Outer", canvas.Transform, EMaskLayer.Layer3);
        var inner = MaskAt("Inner", outer.Transform, EMaskLayer.Layer1);
        var effect = Add<Image>("Effect", inner.Transform);
        var loose = Add<Image>("Loose", canvas.Transform);

        // The layer passed in is the fallback: it comes back when no enabled mask is found above,
        // as for Loose below.
        Assert.Equal(EMaskLayer.Layer1, MaskUtils.AdjustMaskLayer(effect.Transform, EMaskLayer.Layer4));
        inner.Enabled = false;
        Assert.Equal(EMaskLayer.Layer3, MaskUtils.AdjustMaskLayer(effect.Transform, EMaskLayer.Layer4));
        Assert.Equal(EMaskLayer.Layer4, MaskUtils.AdjustMaskLayer(loose.Transform, EMaskLayer.Layer4));

        var replace = new Material("UI/Default", "Replace");
        var replacer = outer.SceneObject.AddComponent<UIMaterialReplace>();
        replacer.replaceMaterial = replace;
        replacer.ReplaceAll();
        // Inner's mask is disabled by now, yet its graphic is replaced too. Loose lies outside
        // Outer and still has no material of its own.
        Assert.Equal([replace, replace, replace], new[] { outer.Graphic!.Material, inner.Graphic!.Material, effect.Material });
        Assert.Null(loose.Material);
    }
}
