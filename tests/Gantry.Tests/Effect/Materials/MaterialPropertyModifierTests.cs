/*
 * Plays named sets of material curves on a GlitchUI beside a RawImage and reads the resulting
 * shader values from its material. The constructor registers the glitch shader and the framework
 * types before any test adds the component or loads it from a template. AddGlitch builds the node
 * under a shared canvas, and Line supplies straight curves so that expected values follow from the
 * elapsed time. Each host step is 0.1 seconds, so ten steps make one second.
 */
using Gantry.Effect.Materials;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Runtime;
using Gantry.Tests.UI;

namespace Gantry.Tests.Effect.Materials;

/// <summary>Curve sets of the UI glitch on a raw image, in frames of a tenth of a second.</summary>
public sealed class MaterialPropertyModifierTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly SceneObject canvas = new("Canvas", withRect: true);

    public MaterialPropertyModifierTests()
    {
        GlitchShader.Register();
        FrameworkTypes.Register();
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    private GlitchUI AddGlitch(Action<SceneObject>? before = null)
    {
        var node = new SceneObject("Glitch", withRect: true);
        node.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        node.AddComponent<RawImage>();
        before?.Invoke(node);
        return node.AddComponent<GlitchUI>();
    }

    // Slopes that keep the keys on a straight line, so the value at any time is easy to tell.
    private static MaterialPropertyCurve Line(string property, float t0, float v0, float t1, float v1)
    {
        // Equal tangents at both keys turn the cubic between them into a line: keys (2, 0) and (6,
        // 1) give a slope of 0.25. The two times must differ, or the division has no finite
        // result.
        var slope = (v1 - v0) / (t1 - t0);
        return new MaterialPropertyCurve { propertyName = property, curve = new AnimationCurve([new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope)]) };
    }

    [Fact]
    public void A_set_plays_its_curves_over_normalised_time_and_starting_another_set_stops_the_first()
    {
        var glitch = AddGlitch();
        // The Blend keys run from 2 to 6 on purpose: they have to be rescaled to 0..1 before they
        // fit the set's normalised time.
        glitch.propAnis =
        [
            new MaterialPropertyAnimation { name = "flash", duration = 2f, propCurves = [Line(GlitchShader.Blend, 2, 0, 6, 1), Line(GlitchShader.Noise, 0, 1, 1, 0)] },
            new MaterialPropertyAnimation { name = "calm", duration = 1f, propCurves = [Line(GlitchShader.Blend, 0, 0.25f, 1, 0.25f)] },
        ];
        var material = glitch.GetMaterial()!;

        glitch.StartAnimation("flash");
        host.Step(10);
        // Ten frames are one second, half of the two-second set. Blend rises from 0 to 1 and Noise
        // falls from 1 to 0, so both stand at 0.5.
        Assert.Equal((0.5f, 0.5f), (material.GetFloat(GlitchShader.Blend), material.GetFloat(GlitchShader.Noise)), Near);
        glitch.StartAnimation("calm");
        host.Step(5);
        // The calm set has no Noise curve, so Noise can only change if flash is still running; two
        // readings five frames apart must be equal.
        var noise = material.GetFloat(GlitchShader.Noise);
        host.Step(5);

        Assert.Equal(0.25f, material.GetFloat(GlitchShader.Blend), 3);
        Assert.Equal(noise, material.GetFloat(GlitchShader.Noise));
        Assert.Equal("calm", glitch._curPropAni!.name);
        // Normalising rewrites the keys on the set itself, from times 2 and 6 to 0 and 1.
        Assert.Equal((0f, 1f), (glitch.propAnis[0].propCurves[0].curve!.Keys[0].Time, glitch.propAnis[0].propCurves[0].curve!.Keys[1].Time));
    }

    [Fact]
    public void A_name_the_modifier_lacks_changes_nothing_with_one_warning_and_stopping_leaves_the_values()
    {
        var glitch = AddGlitch();
        glitch.propAnis = [new MaterialPropertyAnimation { name = "rise", duration = 1f, propCurves = [Line(GlitchShader.ScanLine, 0, 0, 1, 1)] }];
        var material = glitch.GetMaterial()!;
        using var log = EngineLog.Capture();

        glitch.StartAnimation("rise");
        host.Step(3);
        // An unknown name must not interrupt the running set. Three frames before and two after
        // make 0.5 seconds, hence the value 0.5 on a one-second line.
        glitch.StartAnimation("missing");
        glitch.StartAnimation("missing");
        host.Step(2);
        // Stopping a set that is not the current one is harmless; the next call names the running
        // set and ends it, leaving the material at its last value.
        glitch.StopAnimation("other");
        glitch.StopAnimation("rise");
        var stopped = material.GetFloat(GlitchShader.ScanLine);
        host.Step(3);

        Assert.Equal(0.5f, stopped, 3);
        Assert.Equal(stopped, material.GetFloat(GlitchShader.ScanLine));
        Assert.Null(glitch._curPropAni);
        Assert.Contains("missing", Assert.Single(log.Warnings).Message);
    }

    [Fact]
    public void A_loaded_template_has_its_curve_ids_worked_out_from_their_names_and_its_wrap_on_every_curve()
    {
        // The stored propID is deliberately wrong and must be replaced by the id that belongs to
        // the name. The wrap mode is given once for the set and has to reach both ends of its
        // curve.
        var template = TemplateReader.Read("""
            { "root": { "name": "Glitch", "transform": {}, "components": [
              { "type": "RawImage", "fields": {} },
              { "type": "GlitchUI", "fields": { "propAnis": [ { "name": "buzz", "duration": 1, "wrapMode": 4, "propCurves": [
                { "propertyName": "_Noise", "propID": 987654, "curve": { "keys": [[10, 0, 0.1, 0.1], [20, 1, 0.1, 0.1]] } } ] } ] } } ] } }
            """, "test/glitch.prefab");
        var node = Instantiator.Instantiate(template, canvas.Transform);
        var glitch = node.GetComponent<GlitchUI>()!;
        var curve = glitch.propAnis[0].propCurves[0];

        Assert.Equal(ShaderPropertyIds.Of("_Noise"), curve.propID);
        Assert.Equal((CurveWrap.PingPong, CurveWrap.PingPong), (curve.curve!.PreWrap, curve.curve.PostWrap));
        Assert.Equal(ClipWrapMode.PingPong, glitch.propAnis[0].wrapMode);
        glitch.StartAnimation("buzz");
        // One and a half seconds into a one-second ping-pong set, time has turned back from 1 to
        // 0.5. The keys at 10 and 20 are normalised to 0 and 1, so the line gives 0.5 there.
        host.Step(15);
        Assert.Equal(0.5f, glitch.GetMaterial()!.GetFloat("_Noise"), 2);
    }

    [Fact]
    public void The_raw_image_draws_with_the_glitch_material_and_swaps_between_its_two_textures()
    {
        var (one, two) = (new Texture(2, 2, "one"), new Texture(2, 2, "two"));
        var glitch = AddGlitch();
        (glitch.tex1, glitch.tex2) = (one, two);
        var image = glitch.GetComponent<RawImage>()!;

        host.Step();
        Assert.Equal(GlitchShader.Name, LastDraw.MaterialOf(host, image).Material.ShaderName);
        Assert.Same(glitch.GetMaterial(), image.RenderMaterial);
        // The first change shows tex1, and later ones alternate between the two.
        glitch.ChangeTex();
        Assert.Same(one, image.Texture);
        glitch.ChangeTex();
        Assert.Same(two, image.Texture);
        glitch.ChangeTex();
        Assert.Same(one, image.Texture);

        glitch.Enabled = false;
        // A frame has to be drawn after disabling before the last draw can show the default
        // material again.
        host.Step();
        Assert.Same(Engine.Rendering.Materials.Material.DefaultUI, LastDraw.MaterialOf(host, image).Material);
    }

    /// <summary>
    /// Pairs count as equal when both parts differ by less than 0.001. The hash is constant because
    /// values that are nearly equal would otherwise hash differently.
    /// </summary>
    private static readonly IEqualityComparer<(float, float)> Near = EqualityComparer<(float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f, _ => 0);
}
