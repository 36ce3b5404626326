/*
 * Checks the components that animate a renderer, a particle system or a transform over time, on
 * scene objects built by hand. The headless host advances 0.1 s per step, so Step(10) is one
 * second and expected values follow from the elapsed share of the life time. The mates read their
 * settings when they start, so the line and trail tests configure them on an inactive object and
 * activate it afterwards.
 */
using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Effect;

public sealed class EffectMateTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// White throughout, with alpha falling from 1 to 0, so at life fraction t the mixer multiplies
    /// alpha by 1 - t.
    /// </summary>
    private static Gradient Fade()
    {
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.White, 0)], [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        return fade;
    }

    /// <summary>
    /// Declares the colours in the order given and starts each at white with alpha 1, so a mixed
    /// alpha can be read straight from the material.
    /// </summary>
    private static Material WithColors(string shader, params string[] colors) =>
        new(new Shader(shader, [.. colors.Select(c => new ShaderProperty(c, ShaderPropertyType.Color, Vector4.One))], "#version 330\n", "#version 330\n"));

    [Fact]
    public void A_line_mate_mixes_colour_and_width_over_its_life_and_hides_the_line_at_the_end()
    {
        var link = new SceneObject("Link");
        // Kept inactive until the mate is set up, because PlayOnAwake starts it on activation.
        link.SetActive(false);
        var line = link.AddComponent<LineRenderer>();
        (line.StartColor, line.EndColor, line.WidthMultiplier) = (Color.White, new Color(1, 0, 0, 0.5f), 2);
        var mate = link.AddComponent<LineEffectMate>();
        (mate.TotalLifeTime, mate.UseColorMixer, mate.ColorMixer, mate.UseWidthMixer, mate.WidthMixer, mate.PlayOnAwake) =
            (2, true, Fade(), true, AnimationCurve.Linear(0, 1, 1, 0), true);
        link.SetActive(true);
        host.Step(10);

        // One second of a two-second life is fraction 0.5. Start alpha goes from 1 to 0.5, end
        // alpha from 0.5 to 0.25, and the width from 2 to 1.
        Assert.Equal(0.5f, line.StartColor.A, 3);
        Assert.Equal(0.25f, line.EndColor.A, 3);
        Assert.Equal(1, line.WidthMultiplier, 3);
        Assert.Equal(ShadowCastingMode.Off, line.ShadowCastingMode);
        Assert.True(line.Enabled);

        host.Step(10);
        Assert.False(mate.isPlaying);
        Assert.False(line.Enabled);

        // Replaying mixes from the values the line had when the mate started.
        mate.Play();
        host.Step();
        // One step is 0.1 s of 2 s, so alpha is 1 - 0.05 = 0.95. Mixing from the faded values left
        // by the first run would give about 0.
        Assert.Equal(0.95f, line.StartColor.A, 3);
    }

    /// <summary>
    /// The middle material has no colour property and keeps a null entry in colorPropertyIds, so
    /// that the index of an id stays the index of its material. In the first material just "_Color"
    /// is mixed, and "_BaseColor" keeps alpha 1.
    /// </summary>
    [Fact]
    public void A_trail_mate_mixes_the_first_colour_property_of_each_material_and_a_material_without_one_does_not_shift_the_others()
    {
        var tail = new SceneObject("Tail");
        tail.Transform.LocalScale = new Vector3(0.5f);
        tail.SetActive(false);
        var trail = tail.AddComponent<TrailRenderer>();
        trail.WidthMultiplier = 4;
        var both = WithColors("Test/Both", "_Color", "_BaseColor");
        var none = WithColors("Test/None");
        var tint = WithColors("Test/Tint", "_TintColor");
        trail.SharedMaterials = [both, none, tint];
        var mate = tail.AddComponent<TrailEffectMate>();
        (mate.TotalLifeTime, mate.UseColorMixer, mate.ColorMixer, mate.hierarchyScale, mate.PlayOnAwake) = (1, true, Fade(), true, true);
        tail.SetActive(true);
        host.Step(5);

        var materials = trail.Materials;
        Assert.Equal(0.5f, materials[0]!.GetColor("_Color").A, 3);
        Assert.Equal(1, materials[0]!.GetColor("_BaseColor").A, 3);
        Assert.Equal(0.5f, materials[2]!.GetColor("_TintColor").A, 3);
        // With hierarchyScale on, the object's scale of 0.5 applies to the width of 4, giving 2.
        Assert.Equal(2, trail.WidthMultiplier, 3);
        Assert.Equal([ShaderPropertyIds.Of("_Color"), null, ShaderPropertyIds.Of("_TintColor")], mate.colorPropertyIds);
    }

    /// <summary>
    /// There is no LineRenderer on the object, so even after Play the mate's clock stays at 0 and
    /// Step must not fail on the missing renderer.
    /// </summary>
    [Fact]
    public void A_mate_without_its_renderer_never_mixes()
    {
        var bare = new SceneObject("Bare");
        var mate = bare.AddComponent<LineEffectMate>();
        mate.UseColorMixer = true;
        mate.Play();
        host.Step(3);
        Assert.Null(mate.render);
        Assert.Equal(0, mate.timePassedFromStart);
    }

    /// <summary>
    /// The system starts with red 0.2 and the list holds 0.4, 0.6 and 0.8, so valid indices are 0
    /// to 2 and a result of 0.2 means the colour was left alone or put back.
    /// </summary>
    [Theory]
    [InlineData(3, 0.2f)]   // past the colours: ignored
    [InlineData(-2, 0.2f)]  // negative, not -1: ignored
    [InlineData(1, 0.6f)]
    [InlineData(-1, 0.2f)]  // -1 puts the remembered colour back
    public void The_particle_colour_switch_sets_listed_colours_ignores_other_indices_and_restores_on_disable(int index, float red)
    {
        var spark = new SceneObject("Spark");
        var system = spark.AddComponent<ParticleSystem>();
        system.StartColor = new Color(0.2f, 0, 0);
        var change = spark.AddComponent<ParticleColorChange>();
        change.SetColors = [new Color(0.4f, 0, 0), new Color(0.6f, 0, 0), new Color(0.8f, 0, 0)];
        host.Step();

        change.SetParticleColor(index);
        Assert.Equal(red, system.StartColor.R, 3);

        // Switches to red 0.4 first, so that disabling has a change to undo even in the rows where
        // the index was ignored.
        change.SetParticleColor(0);
        spark.SetActive(false);
        Assert.Equal(0.2f, system.StartColor.R, 3);
    }

    /// <summary>
    /// With x and z switched off, only y follows the fraction: Set(1, 2) gives 0.5. Set(5, 0) gives
    /// 0, so a zero length must not lead to a division by zero.
    /// </summary>
    [Fact]
    public void The_life_time_component_scales_the_marked_axes_by_the_life_fraction_and_loops_on_its_own()
    {
        var node = new SceneObject("Grow").AddComponent<EffectLifeTimeComponent>();
        (node.scaleX, node.scaleZ) = (false, false);
        node.Set(1, 2);
        Assert.Equal(new Vector3(1, 0.5f, 1), node.Transform.LocalScale);
        node.Set(5, 0);
        Assert.Equal(new Vector3(1, 0, 1), node.Transform.LocalScale);

        node.StartLoop(1);
        host.Step(5);
        Assert.Equal(0.5f, node.Transform.LocalScale.Y, 3);
        // Now 1.5 s into a one-second loop, the scale is still full, where a plain wrap would read
        // 0.5. By 2.1 s it has started again from a small value.
        host.Step(10);
        Assert.Equal(1, node.Transform.LocalScale.Y, 3);
        host.Step(6);
        Assert.True(node.Transform.LocalScale.Y < 0.2f);
    }
}
