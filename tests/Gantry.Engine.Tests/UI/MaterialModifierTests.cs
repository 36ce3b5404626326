/*
 * Checks which material a graphic is finally drawn with, starting from its own, a shared or the
 * default material. The tests change materials or modifiers, step the host and read the snapshot
 * recorded with the graphic's mesh. NamingModifier leaves a trace in the material's name, which
 * makes the order of modifiers visible, and counts its calls, which shows when the result was
 * reused.
 */
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace Gantry.Engine.Tests.UI;

public class MaterialModifierTests
{
    /// <summary>Hands on a copy whose name tells which modifiers ran, in which order.</summary>
    public class NamingModifier : Behaviour, IMaterialModifier
    {
        public string Label { get; set; } = "";

        public int Calls { get; private set; }

        public Material GetModifiedMaterial(Material baseMaterial)
        {
            Calls++;
            // Copies instead of renaming, so the incoming material keeps its name. With labels a
            // and b the names run Base, Base+a, Base+a+b.
            return new Material(baseMaterial) { Name = baseMaterial.Name + "+" + Label };
        }
    }

    /// <summary>
    /// Single throws unless the graphic was drawn exactly once.
    /// </summary>
    private static MaterialSnapshot DrawnWith(UIFixture ui, Graphic graphic) =>
        ui.Frame.Meshes.Single(mesh => mesh.Source == graphic).Material;

    [Fact]
    public void A_write_to_a_shared_material_reaches_every_graphic_and_a_write_to_an_instance_one()
    {
        using var ui = new UIFixture();
        var shared = new Material(Material.DefaultUIShader, "Shared");
        var first = UIFixture.Add<Image>("First", ui.Canvas.Transform, 0, 0, 10, 10);
        var second = UIFixture.Add<Image>("Second", ui.Canvas.Transform, 20, 0, 10, 10);
        first.Material = second.Material = shared;

        shared.SetFloat("_Glow", 1);
        ui.Host.Step();
        Assert.Equal(1, DrawnWith(ui, first).Properties["_Glow"].Float);
        Assert.Equal(1, DrawnWith(ui, second).Properties["_Glow"].Float);

        // The instance is a separate copy, so the write of 2 below leaves the shared material, and
        // with it First, at 1.
        second.Material = shared.CreateInstance();
        second.Material.SetFloat("_Glow", 2);
        ui.Host.Step();
        Assert.Equal(1, DrawnWith(ui, first).Properties["_Glow"].Float);
        Assert.Equal(2, DrawnWith(ui, second).Properties["_Glow"].Float);
        Assert.Equal("Shared (Instance)", DrawnWith(ui, second).Name);
    }

    [Fact]
    public void Modifiers_apply_in_component_order_and_run_again_only_after_the_material_is_marked_dirty()
    {
        using var ui = new UIFixture();
        var image = UIFixture.Add<Image>("Image", ui.Canvas.Transform, 0, 0, 10, 10);
        var a = image.SceneObject.AddComponent<NamingModifier>();
        a.Label = "a";
        var b = image.SceneObject.AddComponent<NamingModifier>();
        b.Label = "b";
        image.Material = new Material(Material.DefaultUIShader, "Base");

        // Two frames but one call: the second frame reuses the modified material.
        ui.Host.Step(2);
        Assert.Equal("Base+a+b", DrawnWith(ui, image).Name);
        Assert.Equal(1, a.Calls);

        // The chain is rebuilt from the base material, so a's suffix vanishes instead of b's being
        // appended again.
        a.Enabled = false;
        image.SetMaterialDirty();
        ui.Host.Step();
        Assert.Equal("Base+b", DrawnWith(ui, image).Name);
        Assert.Same(image.RenderMaterial, image.CanvasRenderer.Material);
    }

    [Fact]
    public void A_graphic_without_a_material_draws_with_the_default_ui_material()
    {
        using var ui = new UIFixture();
        var image = UIFixture.Add<Image>("Image", ui.Canvas.Transform, 0, 0, 10, 10);

        ui.Host.Step();

        var drawn = DrawnWith(ui, image);
        Assert.Same(Material.DefaultUI, drawn.Material);
        Assert.Equal(Material.DefaultUIShader, drawn.ShaderName);
        Assert.Equal(StencilState.Off, drawn.Stencil);
    }
}
