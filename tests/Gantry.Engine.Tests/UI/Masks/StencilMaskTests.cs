/*
 * Checks how masks become stencil states on the drawn meshes, and how the cached materials behind
 * those states live and die. Most tests nest masks with MaskAt, step the host once and compare the
 * frame's draws in order. A mask draws once before its children to write its bit and once after
 * them to take it back. LayerMask replaces the stock values through the material hook, and the
 * last test checks that pointer hits respect the mask too.
 */
using Gantry.Engine.Assets.Shaders;
using System.Numerics;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Tests.Assets;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Masks;

namespace Gantry.Engine.Tests.UI.Masks;

public class StencilMaskTests
{
    /// <summary>
    /// Short names keep each expected state on one line. The StencilState arguments below run:
    /// reference, compare, operation, read mask, write mask, colours.
    /// </summary>
    private const StencilOperation Keep = StencilOperation.Keep;
    private const StencilOperation Replace = StencilOperation.Replace;
    private const CompareFunction Always = CompareFunction.Always;
    private const CompareFunction Equal = CompareFunction.Equal;
    private const ColorWriteMask All = ColorWriteMask.All;
    private const ColorWriteMask None = ColorWriteMask.None;

    /// <summary>A window mask that also marks a reserved layer bit for models and effects inside it, through the material hook.</summary>
    public class LayerMask : Mask
    {
        public int Layer { get; set; } = 7;

        /// <summary>
        /// Works out both materials from the mask's depth. At depth 1 with layer 5, bit is 2 and
        /// layerBit is 32, so the mask writes 3 | 32 = 35 where the parent's bit 1 is set, and the
        /// unmask puts 1 back through write mask 3. The layer bit is in the mask's write mask but
        /// not in the unmask's.
        /// </summary>
        public override Material GetModifiedMaterial(Material baseMaterial)
        {
            if (!MaskEnabled()) return baseMaterial;
            // Depth counts the masks above this one, and only up to the nearest canvas that sorts
            // on its own, so the outermost mask gets depth 0.
            var depth = MaskUtilities.GetStencilDepth(Transform, MaskUtilities.FindRootSortOverrideCanvas(Transform));
            int bit = 1 << depth, layerBit = 1 << Layer;
            var compare = depth > 0 ? Equal : Always;
            // A nested mask tests the bits of its ancestors; at depth 0 there are none, and the
            // compare is Always.
            var readMask = depth > 0 ? bit - 1 : layerBit - 1;
            var keepMask = depth > 0 ? bit | (bit - 1) : layerBit - 1;
            var colors = ShowMaskGraphic ? All : None;
            var mask = StencilMaterials.Add(baseMaterial, bit | (bit - 1) | layerBit, Replace, compare, colors, readMask, keepMask | layerBit);
            var unmask = StencilMaterials.Add(baseMaterial, bit - 1, Replace, compare, None, readMask, keepMask);
            // Both must be handed over together: the returned material draws the mask, while the
            // unmask one is used for the draw after the children.
            UseStencilMaterials(mask, unmask);
            return mask;
        }
    }

    /// <summary>
    /// Keeps the frame's draw order, so a mask's name appears twice, around its children.
    /// </summary>
    private static (string Name, StencilState Stencil)[] Draws(UIFixture ui) =>
        [.. ui.Frame.Meshes.Select(mesh => (((Graphic)mesh.Source!).Name, mesh.Stencil))];

    /// <summary>
    /// The mask is added to an Image of the same object, which supplies the shape that is written
    /// to the stencil.
    /// </summary>
    private static T MaskAt<T>(string name, Transform parent, float x, float y, float size) where T : Mask, new()
    {
        var image = UIFixture.Add<Image>(name, parent, x, y, size, size);
        return image.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// References grow as 1, 3, 7: one more low bit per level. Each nested mask tests only its
    /// parents' bits, and its second draw restores the parents' value, so Inner goes from 7 back to
    /// 3. Leaf tests 7 and writes nothing.
    /// </summary>
    [Fact]
    public void Nested_masks_write_one_bit_per_depth_and_take_it_back_after_their_children()
    {
        using var ui = new UIFixture();
        var outer = MaskAt<Mask>("Outer", ui.Canvas.Transform, 0, 0, 400);
        var middle = MaskAt<Mask>("Middle", outer.Transform, 10, 10, 300);
        var inner = MaskAt<Mask>("Inner", middle.Transform, 10, 10, 200);
        UIFixture.Add<Image>("Leaf", inner.Transform, 10, 10, 100, 100);
        UIFixture.Add<Image>("Beside", ui.Canvas.Transform, 500, 0, 10, 10);

        ui.Host.Step();

        Assert.Equal(
        [
            ("Outer", new StencilState(1, Always, Replace, 255, 255, All)),
            ("Middle", new StencilState(3, Equal, Replace, 1, 3, All)),
            ("Inner", new StencilState(7, Equal, Replace, 3, 7, All)),
            ("Leaf", new StencilState(7, Equal, Keep, 7, 0, All)),
            ("Inner", new StencilState(3, Equal, Replace, 3, 7, None)),
            ("Middle", new StencilState(1, Equal, Replace, 1, 3, None)),
            ("Outer", new StencilState(0, Always, Replace, 255, 255, None)),
            ("Beside", StencilState.Off),
        ], Draws(ui));
    }

    [Fact]
    public void The_material_hook_gives_a_mask_its_own_stencil_values_and_pop_material()
    {
        using var ui = new UIFixture();
        var top = MaskAt<LayerMask>("Top", ui.Canvas.Transform, 0, 0, 400);
        var nested = MaskAt<LayerMask>("Nested", top.Transform, 10, 10, 200);
        nested.Layer = 5;
        nested.ShowMaskGraphic = false;

        ui.Host.Step();

        Assert.Equal(
        [
            ("Top", new StencilState(129, Always, Replace, 127, 255, All)),
            ("Nested", new StencilState(35, Equal, Replace, 1, 35, None)),
            ("Nested", new StencilState(1, Equal, Replace, 1, 3, None)),
            ("Top", new StencilState(0, Always, Replace, 127, 127, None)),
        ], Draws(ui));
    }

    [Fact]
    public void A_canvas_that_sorts_on_its_own_starts_counting_masks_again()
    {
        using var ui = new UIFixture();
        var outer = MaskAt<Mask>("Outer", ui.Canvas.Transform, 0, 0, 400);
        var popup = UIFixture.NewCanvas("Popup", 3, outer.Transform);
        // Without this the popup would count Outer as a mask above it, and Free would be clipped
        // like Clipped.
        popup.OverrideSorting = true;
        UIFixture.Add<Image>("Free", popup.Transform, 0, 0, 10, 10);
        UIFixture.Add<Image>("Clipped", outer.Transform, 0, 0, 10, 10);

        ui.Host.Step();

        // Outer is left out because it draws twice, and ToDictionary throws on a duplicate key.
        var draws = Draws(ui).Where(draw => draw.Name != "Outer").ToDictionary(draw => draw.Name, draw => draw.Stencil);
        Assert.Equal(StencilState.Off, draws["Free"]);
        Assert.Equal(new StencilState(1, Equal, Keep, 1, 0, All), draws["Clipped"]);
    }

    [Fact]
    public void Cached_stencil_materials_are_shared_and_freed_with_their_last_user()
    {
        using var ui = new UIFixture();
        var mask = MaskAt<Mask>("Mask", ui.Canvas.Transform, 0, 0, 100);
        var first = UIFixture.Add<Image>("First", mask.Transform, 0, 0, 10, 10);
        var second = UIFixture.Add<Image>("Second", mask.Transform, 20, 0, 10, 10);
        ui.Host.Step();
        var childMaterial = first.RenderMaterial;
        var maskMaterial = mask.Graphic!.RenderMaterial;
        var cache = StencilMaterials.Current;
        Assert.Same(childMaterial, second.RenderMaterial);
        // The three entries are the mask's own material, its unmask material and the one that both
        // children share.
        Assert.Equal(3, cache.Count);

        // No step follows: the material must be released at the moment of disabling, and must
        // survive as long as Second still uses it.
        first.Enabled = false;
        Assert.True(Gantry.Engine.Core.EngineObject.IsAlive(childMaterial));
        second.Enabled = false;
        Assert.False(Gantry.Engine.Core.EngineObject.IsAlive(childMaterial));

        mask.Enabled = false;
        Assert.False(Gantry.Engine.Core.EngineObject.IsAlive(maskMaterial));
        Assert.Equal(0, cache.Count);
        ui.Host.Step();
        // Both children are disabled, so the mask's own image is the only mesh left, now drawn
        // without a stencil.
        Assert.Equal(StencilState.Off, Assert.Single(ui.Frame.Meshes).Stencil);
    }

    [Fact]
    public void A_mask_nested_deeper_than_the_stencil_holds_leaves_its_graphic_unmasked_and_says_so()
    {
        using var ui = new UIFixture();
        using var log = EngineLogCapture.Start();
        var parent = ui.Canvas.Transform;
        // The inclusive bound makes MaxDepth + 1 nested masks, so the last one sits at depth
        // MaxDepth, one level too deep.
        for (var depth = 0; depth <= Mask.MaxDepth; depth++) parent = MaskAt<Mask>($"Mask{depth}", parent, 0, 0, 100).Transform;

        ui.Host.Step();

        var deepest = ui.Frame.Meshes.First(mesh => ((Graphic)mesh.Source!).Name == $"Mask{Mask.MaxDepth}");
        Assert.Equal(StencilState.Off, deepest.Stencil);
        Assert.Contains(log.Warnings, line => line.Contains($"Mask{Mask.MaxDepth}"));
    }

    [Theory]
    [InlineData(50, 50, "Child")]
    [InlineData(150, 50, null)]
    public void A_masked_child_is_hit_only_inside_its_mask(float x, float y, string? hit)
    {
        using var ui = new UIFixture();
        var mask = MaskAt<Mask>("Mask", ui.Canvas.Transform, 0, 0, 100);
        // With the mask's own graphic out of the raycast, only Child can be hit. The point at x
        // 150 lies inside Child, which is 200 wide, but outside the 100 wide mask.
        mask.Graphic!.RaycastTarget = false;
        UIFixture.Add<Image>("Child", mask.Transform, 0, 0, 200, 100);

        ui.Host.Step();

        var hits = PointerRaycast.All(ui.Frame, new Vector2(x, y));
        Assert.Equal(hit, hits.Select(result => result.Graphic!.Name).SingleOrDefault());
    }
}
