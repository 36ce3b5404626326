/*
 * Checks that gray-out swaps the material a graphic is drawn with and leaves the assigned one
 * alone. The tests hang graphics below one canvas, turn gray on and off through UIUtils,
 * UIGrayComponent or a Lua controller, and then look at RenderMaterial. UIGray.MaterialStateCount
 * tells how many base materials still have a gray copy, and a step of the host comes before each
 * check whether a copy is alive. That count is shared by all graphics, so a test that reads it
 * relies on none being left gray elsewhere.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.UI;
using Gantry.UI.Widgets.Effects;

namespace Gantry.Tests.UI;

/// <summary>Gray-out hands graphics one shared gray copy per base material, made for the first and destroyed with the last.</summary>
public sealed class GrayTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the host exists before the canvas object is
    /// created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject canvas = new("Canvas", withRect: true);

    public GrayTests() => canvas.AddComponent<Canvas>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds a graphic on a node of its own below the given parent, or below the canvas. Without a
    /// material it is null, and such graphics share the default as their base.
    /// </summary>
    private T Add<T>(string name, Material? material = null, SceneObject? parent = null) where T : Graphic, new()
    {
        var node = new SceneObject(name, withRect: true);
        node.Transform.SetParent((parent ?? canvas).Transform, keepWorldPose: false);
        var graphic = node.AddComponent<T>();
        graphic.Material = material;
        return graphic;
    }

    /// <summary>
    /// Reads the material used for drawing, since the assigned one never carries the keyword
    /// itself.
    /// </summary>
    private static bool IsGray(Graphic graphic) => graphic.RenderMaterial.IsKeywordEnabled(UIGray.GrayKeyword);

    [Fact]
    public void Two_images_of_one_material_share_one_copy_that_outlives_the_first_and_goes_with_the_second()
    {
        var icons = new Material("UI/Default", "Icons");
        var first = Add<Image>("First", icons);
        var second = Add<Image>("Second", icons);

        UIUtils.SetImageGray(first, true);
        UIUtils.SetImageGray(second, true);
        var copy = first.RenderMaterial;

        Assert.Same(copy, second.RenderMaterial);
        Assert.Equal(("Icons (Instance)", true), (copy.Name, copy.IsKeywordEnabled(UIGray.GrayKeyword)));
        // Images that are not gray also use this base, so the keyword may only be set on the copy.
        Assert.False(icons.IsKeywordEnabled(UIGray.GrayKeyword));

        UIUtils.SetImageGray(first, false);
        Assert.Same(icons, first.RenderMaterial);
        Assert.Same(copy, second.RenderMaterial);
        // A copy destroyed too early would be gone after this step. The second image still uses
        // it, so it has to be alive.
        host.Step();
        Assert.True(Engine.Core.EngineObject.IsAlive(copy));

        UIUtils.SetImageGray(second, false);
        // The last user has let go, and after one step the copy must be gone.
        host.Step();
        Assert.False(Engine.Core.EngineObject.IsAlive(copy));
        Assert.Equal(0, UIGray.MaterialStateCount);
    }

    [Fact]
    public void A_material_change_while_gray_moves_to_the_new_bases_copy_and_another_shader_stays_in_colour()
    {
        var oldBase = new Material("UI/Default", "Old");
        var newBase = new Material("Hidden/UI Default with Premultiplied Alpha (Soft Masked)", "New");
        var image = Add<Image>("Image", oldBase);
        UIUtils.SetImageGray(image, true);
        var oldCopy = image.RenderMaterial;

        image.Material = newBase;
        // The copy is named after its base, so the name shows that the image moved to a copy of
        // the new base and did not keep the old one.
        Assert.Equal("New (Instance)", image.RenderMaterial.Name);
        Assert.True(IsGray(image));
        host.Step();
        // This image was the only user of the old copy, so moving away from it destroys it.
        Assert.False(Engine.Core.EngineObject.IsAlive(oldCopy));

        var other = new Material("Hidden/Error", "Other");
        image.Material = other;
        // The material with the shader "Hidden/Error" is drawn as it is, without a copy.
        Assert.Same(other, image.RenderMaterial);
        // The component still holds on to the last base it could gray, so the one remaining state
        // belongs to "New" and not to "Other".
        Assert.Same(newBase, image.GetComponent<UIGray>()!.currentBaseMaterial);
        Assert.Equal(1, UIGray.MaterialStateCount);
    }

    [Fact]
    public void The_gray_component_grays_images_raw_images_and_labels_below_it_also_inactive_ones()
    {
        var group = new SceneObject("Group", withRect: true);
        group.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        var image = Add<Image>("Image", parent: group);
        var raw = Add<RawImage>("Raw", parent: group);
        var label = Add<Label>("Label", parent: group);
        // Inactive before the gray component is added, so a search that skips inactive children
        // would leave the label in colour once it is shown.
        label.SceneObject.SetActive(false);

        var gray = group.AddComponent<UIGrayComponent>();
        label.SceneObject.SetActive(true);

        Assert.True(IsGray(image) && IsGray(raw) && IsGray(label));
        // Neither has a material of its own, so both have the same base and share one copy,
        // although they are different kinds of graphic.
        Assert.Same(image.RenderMaterial, raw.RenderMaterial);

        gray.Enabled = false;
        Assert.False(IsGray(image) || IsGray(raw) || IsGray(label));
    }

    [Fact]
    public void A_deactivated_object_lets_go_and_is_gray_again_when_reactivated()
    {
        var image = Add<Image>("Image");
        UIUtils.SetImageGray(image, true);
        Assert.True(IsGray(image));

        image.SceneObject.SetActive(false);
        // Being inactive counts as letting go: the only user is gone and the state is removed,
        // while the image remembers that it was gray.
        Assert.Equal(0, UIGray.MaterialStateCount);

        image.SceneObject.SetActive(true);
        Assert.True(IsGray(image));
    }

    [Fact]
    public void A_script_grays_an_image_and_an_object_through_the_controller_and_reads_the_material()
    {
        using var fixture = new WindowFixture();
        fixture.Run(WindowScripts.Prelude);
        // The object call reaches the graphics below the window, so it also takes back the gray
        // that was set on the panel alone, and later grays the button, which was never named. The
        // results are Lua globals, since a local could not be read from C# afterwards.
        fixture.Run("""
            w = Win.new("w")
            UIUtils.CreateUIWindow("test/plainwindow", w, true, 0, false, false, 0)
            local panel = w.controller:GetCom(4, "Panel")
            w.controller:SetImageGray(panel, true)
            panelGray = panel.renderMaterial:IsKeywordEnabled("UI_GRAY")
            w.controller:SetObjectGray(w.controller.gameObject, false)
            panelAfter = panel.renderMaterial:IsKeywordEnabled("UI_GRAY")
            w.controller:SetObjectGray(w.controller.gameObject, true)
            buttonGray = w.controller:GetCom(4, "Button").renderMaterial:IsKeywordEnabled("UI_GRAY")
            """);

        Assert.Equal((true, false, true), (fixture.Get<bool>("panelGray"), fixture.Get<bool>("panelAfter"), fixture.Get<bool>("buttonGray")));
    }
}
