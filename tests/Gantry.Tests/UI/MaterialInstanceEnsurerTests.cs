/*
 * Checks which material a graphic with a UIMaterialInstanceEnsurer ends up drawing with. Add
 * builds an image under the shared canvas or a given parent, a test steps the host so that a frame
 * is recorded, and Drawn reads the material from that frame. A copy carries its source's name with
 * the suffix (Instance), which tells it from the original.
 */
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Masks;
using Gantry.UI;

namespace Gantry.Tests.UI;

/// <summary>The instance ensurer gives each graphic its own copy of its own material, kept while that material stays.</summary>
public sealed class MaterialInstanceEnsurerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject canvas = new("Canvas", withRect: true);

    public MaterialInstanceEnsurerTests() => canvas.AddComponent<Canvas>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The material is set before the ensurer is added, so the ensurer finds it in place. Pass
    /// ensure: false for a graphic that should get no copy.
    /// </summary>
    private Image Add(string name, Material material, SceneObject? parent = null, bool ensure = true)
    {
        var node = new SceneObject(name, withRect: true);
        node.Transform.SetParent((parent ?? canvas).Transform, keepWorldPose: false);
        var image = node.AddComponent<Image>();
        image.Material = material;
        if (ensure) node.AddComponent<UIMaterialInstanceEnsurer>();
        return image;
    }

    /// <summary>
    /// Reads the last recorded frame, so a host step has to come first, and a change of material
    /// shows after the next step.
    /// </summary>
    private Material Drawn(Graphic graphic) => LastDraw.MaterialOf(host, graphic).Material;

    [Fact]
    public void Two_graphics_sharing_a_material_get_their_own_copies_and_a_write_to_one_leaves_the_others_draw_alone()
    {
        var shared = new Material("UI/Default", "Shared");
        var first = Add("First", shared);
        var second = Add("Second", shared);

        host.Step();
        var firstCopy = Drawn(first);
        firstCopy.SetColor("_Color", new Color(1, 0, 0));
        // A second frame checks that the copy is kept: a fresh one would have lost the red.
        host.Step();

        Assert.Equal(("Shared (Instance)", "Shared (Instance)"), (firstCopy.Name, Drawn(second).Name));
        Assert.NotSame(firstCopy, Drawn(second));
        Assert.Equal((new Color(1, 0, 0), Color.White, Color.White), (Drawn(first).GetColor("_Color"), Drawn(second).GetColor("_Color"), shared.GetColor("_Color")));
    }

    [Fact]
    public void A_copy_made_at_once_stays_across_rebuilds_and_is_made_again_only_when_the_graphics_own_material_changes()
    {
        var image = Add("Image", new Material("UI/Default", "Old"));
        // Makes the copy without waiting for a frame; the step below must then draw with that same
        // object.
        image.GetComponent<UIMaterialInstanceEnsurer>()!.EnsureImmediately();
        var copy = image.DrawnMaterial;
        Assert.Equal("Old (Instance)", copy.Name);
        host.Step();
        Assert.Same(copy, Drawn(image));

        // Marking the material dirty without changing it must not replace the copy.
        image.SetMaterialDirty();
        host.Step();
        Assert.Same(copy, Drawn(image));

        image.Material = new Material("UI/Default", "New");
        host.Step();
        Assert.Equal("New (Instance)", Drawn(image).Name);
        // The old copy is destroyed, not just dropped, so a reference held across a material
        // change is dead.
        Assert.False(EngineObject.IsAlive(copy));
    }

    [Fact]
    public void A_graphic_under_a_mask_keeps_the_masks_material_unless_a_copy_is_forced()
    {
        var shared = new Material("UI/Default", "Shared");
        var mask = Add("Mask", new Material("UI/Default", "MaskMaterial"), ensure: false);
        mask.SceneObject.AddComponent<Mask>();
        var plain = Add("Plain", shared, mask.SceneObject);
        var forced = Add("Forced", shared, mask.SceneObject);
        forced.GetComponent<UIMaterialInstanceEnsurer>()!.forceCreateInstance = true;

        host.Step();

        // Plain has an ensurer too, but under a mask it draws with the material in RenderMaterial,
        // because forceCreateInstance is not set on it.
        Assert.Same(plain.RenderMaterial, Drawn(plain));
        Assert.EndsWith(" (Instance)", Drawn(forced).Name, StringComparison.Ordinal);
        Assert.NotSame(forced.RenderMaterial, Drawn(forced));
    }
}
