/*
 * Plays material items through a running sequencer player and checks what a graphic is finally
 * drawn with, not what the effect holds inside. PlayOn builds the image, registers the items and
 * starts the play; a test then steps the host and reads the result back through fixture.DrawnWith.
 * The expected numbers fit frames of 0.1 seconds and ramps from 0 to 1, so a one-second item
 * stands at 0.2 after two steps.
 */
using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.UI;
using Gantry.UI;
using Gantry.UI.Widgets.Sequencer;
using static Gantry.Tests.UI.Widgets.Sequencer.SequencerFixture;

namespace Gantry.Tests.UI.Widgets.Sequencer;

/// <summary>Material items: batched per frame and graphic, written once into the render material in late pre-render, never into a shared asset unless asked.</summary>
public sealed class UITweenEffectMaterialTests : IDisposable
{
    private const string Rotate = UIUberShader.Property.RotateSpeed;
    private const string UseFade = UIUberShader.Property.UseFade;

    private readonly SequencerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The image is made before the play starts because items find their target by path, so an item
    /// must carry the same path as name. The entry is called "Glow" whatever name is passed.
    /// </summary>
    private Image PlayOn(string name, Material material, params UITweenSequenceItem[] items)
    {
        var image = fixture.Image(name, material);
        fixture.Entry("Glow", 0, items);
        fixture.Player.Play("Glow", null);
        return image;
    }

    [Fact]
    public void A_graphics_own_material_is_animated_through_its_private_copy_written_once_a_frame_before_it_is_drawn()
    {
        var shared = Uber("Shared");
        // A second graphic on the same asset shows whether the animation leaks out of the private
        // copy.
        var other = fixture.Image("Other", shared);
        var image = PlayOn("Glow", shared, Item("Glow", FloatRamp(Rotate), 0, 1));

        fixture.Host.Step(2);
        var drawn = fixture.DrawnWith(image);
        var copy = drawn.Material;
        // Taken just before one more step, so the later difference counts the writes of that
        // single frame.
        var version = copy.Version;
        fixture.Host.Step();

        Assert.Equal(("Shared (Instance)", 0.2f), (drawn.Name, MathF.Round(drawn.FloatOr(Rotate, -1), 4)));
        Assert.Equal(0.3f, fixture.DrawnWith(image).FloatOr(Rotate, -1), 4);
        Assert.Equal(1, copy.Version - version);
        Assert.NotNull(image.GetComponent<UIMaterialInstanceEnsurer>());
        Assert.Same(shared, fixture.DrawnWith(other).Material);
        Assert.Equal(0f, shared.GetFloat(Rotate));
    }

    [Fact]
    public void Two_items_sampling_one_configuration_in_a_frame_count_once_the_first_winning()
    {
        var config = FloatRamp(Rotate);
        // The second item starts at 0.5 and is still clamped to progress 0 in the third frame. If
        // it won, the result would be 0 instead of the first item's 0.3, and if both wrote, the
        // version would rise by 2.
        var image = PlayOn("Glow", Uber("Shared"), Item("Glow", config, 0, 1), Item("Glow", config, 0.5f, 1));

        fixture.Host.Step(2);
        var copy = fixture.DrawnWith(image).Material;
        var version = copy.Version;
        fixture.Host.Step();

        Assert.Equal(0.3f, fixture.DrawnWith(image).FloatOr(Rotate, -1), 4);
        Assert.Equal(1, copy.Version - version);
    }

    [Fact]
    public void A_replacement_of_a_later_item_is_rendered_as_a_copy_and_an_item_without_material_still_applies_to_it()
    {
        var replacement = Uber("Replacement");
        // Only the second item names a material, yet both values must land in the copy of it.
        // After 0.2 seconds the first stands at 0.2 / 1 = 0.2 and the shorter second at 0.2 / 0.5
        // = 0.4.
        var image = PlayOn("Glow", Uber("Own"), Item("Glow", FloatRamp(Rotate), 0, 1), Item("Glow", FloatRamp(UseFade, replacement), 0, 0.5f));

        fixture.Host.Step(2);
        var drawn = fixture.DrawnWith(image);

        Assert.Equal(("Replacement (Instance)", 0.2f, 0.4f), (drawn.Name, MathF.Round(drawn.FloatOr(Rotate, -1), 4), MathF.Round(drawn.FloatOr(UseFade, -1), 4)));
        Assert.Equal(0f, replacement.GetFloat(UseFade));
        // The graphic's own material is not what gets animated here, so the component that
        // accompanies a private copy of it is not added.
        Assert.Null(image.GetComponent<UIMaterialInstanceEnsurer>());
    }

    [Fact]
    public void A_replacement_without_instancing_is_rendered_and_written_as_the_shared_asset_every_user_sees()
    {
        var replacement = Uber("Replacement");
        // Has no item of its own, so the 0.3 read from it below can only come through the shared
        // asset.
        var bystander = fixture.Image("Bystander", replacement);
        var image = PlayOn("Glow", Uber("Own"), Item("Glow", FloatRamp(Rotate, replacement, instance: false), 0, 1));

        fixture.Host.Step(3);

        Assert.Same(replacement, fixture.DrawnWith(image).Material);
        Assert.Equal(0.3f, fixture.DrawnWith(bystander).FloatOr(Rotate, -1), 4);
    }

    [Fact]
    public void An_uber_effect_switches_off_every_uber_keyword_its_settings_do_not_switch_on()
    {
        var own = Uber("Own");
        own.EnableKeyword(UIUberShader.Keyword.UI_GRAY);
        own.EnableKeyword(UIUberShader.Keyword.UI_ROTATE);
        // Names only the fade keyword. Gray and rotate, enabled on the material beforehand, must
        // be gone from the drawn set although no setting mentions them.
        var config = new UITweenEffectUberMaterialConfig { props = [new PropAniSetting { keywordsOn = [UIUberShader.Keyword.UI_FADE] }] };
        var image = PlayOn("Glow", own, Item("Glow", config, 0, 1));

        fixture.Host.Step(2);

        Assert.Equal([UIUberShader.Keyword.UI_FADE], fixture.DrawnWith(image).Keywords);
    }

    [Fact]
    public void A_masked_vector_setting_keeps_the_materials_other_components()
    {
        var own = Uber("Own");
        own.SetVector(UIUberShader.Property.ScaleParam, new Vector4(1, 2, 3, 4));
        // The setting offers 9 for all four components but the mask lets only X and Y through, so
        // (1, 2, 3, 4) becomes (9, 9, 3, 4).
        var config = new UITweenEffectMaterialConfig { props = [VectorSetting(UIUberShader.Property.ScaleParam, new Vector4(9), Vector4Mask.X | Vector4Mask.Y)] };
        var image = PlayOn("Glow", own, Item("Glow", config, 0, 0.1f));

        fixture.Host.Step(3);

        Assert.Equal(new Vector4(9, 9, 3, 4), fixture.DrawnWith(image).Properties[UIUberShader.Property.ScaleParam].Vector);
    }

    [Fact]
    public void A_property_the_shader_lacks_is_skipped_with_one_warning_for_its_name()
    {
        var image = PlayOn("Glow", Uber("Own"), Item("Glow", FloatRamp("_NoSuchProperty"), 0, 1));

        // Several frames sample the missing property, which shows that the warning is given once
        // per name and not once per frame.
        fixture.Host.Step(4);

        Assert.Single(fixture.Warnings, warning => warning.Contains("_NoSuchProperty", StringComparison.Ordinal));
        Assert.False(fixture.DrawnWith(image).Properties.ContainsKey("_NoSuchProperty"));
    }

    [Fact]
    public void A_destroyed_effect_destroys_its_private_copy_and_the_graphic_draws_its_own_material_again()
    {
        var own = Uber("Own");
        var replacement = Uber("Replacement");
        var image = PlayOn("Glow", own, Item("Glow", FloatRamp(Rotate, replacement), 0, 1));
        fixture.Host.Step(2);
        var copy = fixture.DrawnWith(image).Material;
        // With the play stopped, no running item works on the graphic while the effect is taken
        // away.
        fixture.Player.Stop();

        EngineObject.Destroy(image.GetComponent<UITweenEffectMaterial>());
        // Destroy takes effect with a later frame, so the copy and the drawn material are checked
        // only after stepping.
        fixture.Host.Step(2);

        Assert.False(EngineObject.IsAlive(copy));
        Assert.Same(own, fixture.DrawnWith(image).Material);
    }
}
