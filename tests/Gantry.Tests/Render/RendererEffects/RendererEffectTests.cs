/*
 * Tests light-probe effects that are loaded from profile files and applied to a model's renderers.
 * A RendererEffect holder loads a profile, takes over its list of configs and drives one
 * CustomLightProbe on the same object, which switches the renderers to custom probe lighting and
 * writes the coefficients into their property blocks. Taking the profile off, failing to load one
 * or disabling the holder has to put the renderers back as they were. The fixture writes the asset
 * files first, since the profiles are loaded by path.
 */
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Render.RendererEffects;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Render.RendererEffects;

/// <summary>Renderer-effect profiles loaded by path onto a model, putting its renderers on a custom three-colour probe.</summary>
public sealed class RendererEffectTests : IDisposable
{
    /// <summary>
    /// Paths given to the effect are relative to the assets folder, so the fixture adds that prefix
    /// when it writes the file.
    /// </summary>
    private const string TwoProbes = "effects/two_probes.asset";

    /// <summary>
    /// 27 values are nine second-order coefficients for each of three colour channels. The two sets
    /// differ in sign and size, so an assertion can tell which config was applied.
    /// </summary>
    private static readonly float[] FirstSh = [.. Enumerable.Range(1, 27).Select(i => i / 10f)];
    private static readonly float[] SecondSh = [.. Enumerable.Range(1, 27).Select(i => -i / 100f)];

    /// <summary>
    /// The profile puts a volume profile between the two probes, so the effect has to keep a config
    /// that is no probe in its list without applying it as one.
    /// </summary>
    private readonly LoaderFixture game = new(fixture =>
    {
        fixture.Write("assets/effects/first.asset", Probe(FirstSh));
        fixture.Write("assets/effects/second.asset", Probe(SecondSh));
        fixture.Write("assets/effects/look.asset", """{ "type": "VolumeProfile", "fields": { "components": [] } }""");
        fixture.Write("assets/" + TwoProbes, """
            { "type": "RendererEffectProfile", "fields": { "_configs": [
                { "asset": "effects/first.asset" }, { "asset": "effects/look.asset" }, { "asset": "effects/second.asset" } ] } }
            """);
    });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The invariant culture keeps the decimal point; a comma from the machine's culture would
    /// split one number into two in the JSON array.
    /// </summary>
    private static string Probe(float[] sh) =>
        $$"""{ "type": "CustomLightProbeConfig", "fields": { "skyColor": [1, 0, 0], "_sh": [{{string.Join(", ", sh.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)))}}] } }""";

    /// <summary>A model with a body and an inactive cloak whose block already holds a tint.</summary>
    private static (SceneObject Model, MeshRenderer Body, MeshRenderer Cloak) Model()
    {
        var model = new SceneObject("Model");
        var body = Part("Body", model.Transform);
        var cloak = Part("Cloak", model.Transform);
        // Effects must reach inactive children too, and this part shows whether they do.
        cloak.SceneObject.SetActive(false);
        // Differs from the body's BlendProbes, so restoring one fixed value for all renderers
        // would be caught.
        cloak.LightProbeUsage = LightProbeUsage.Off;
        // A block that holds a value beforehand shows that the effect adds and removes only its
        // own property.
        var block = new MaterialPropertyBlock();
        block.SetColor("_Tint", new Color(0, 1, 0));
        cloak.SetPropertyBlock(block);
        return (model, body, cloak);
    }

    private static MeshRenderer Part(string name, Transform parent)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent, keepWorldPose: false);
        part.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(BuiltinShaders.Lit, name);
        return renderer;
    }

    /// <summary>
    /// Reads the renderer's properties into a new block, which stays empty when the renderer has
    /// none.
    /// </summary>
    private static MaterialPropertyBlock BlockOf(Renderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block;
    }

    /// <summary>
    /// Two probe configs still give one probe component, and the later config decides its
    /// coefficients. Removal keeps the component but disables it.
    /// </summary>
    [Fact]
    public void A_profile_loaded_on_a_disabled_holder_applies_once_with_one_probe_on_the_last_config_and_taking_it_off_reverts_the_renderers()
    {
        var (model, body, cloak) = Model();
        var holder = model.AddComponent<RendererEffect>();
        // Loading a profile has to enable the holder again, which shows only if it starts out
        // disabled.
        holder.Enabled = false;

        holder.LoadProfile(TwoProbes);

        var probe = Assert.Single(model.GetComponents<CustomLightProbe>());
        Assert.True(holder.Enabled && probe.Enabled);
        // Config names carry the asset path, so only the last segment without its extension is
        // compared. The order must be that of the profile.
        Assert.Equal(["first", "look", "second"], holder.currentConfigs.Select(config => config.Name.Split('/')[^1].Replace(".asset", "")));
        Assert.All(new[] { body, cloak }, renderer =>
        {
            Assert.Equal(LightProbeUsage.CustomProvided, renderer.LightProbeUsage);
            Assert.Equal(SecondSh, BlockOf(renderer).GetFloatArray(SceneLighting.AmbientProbeProperty));
        });

        // An empty path is the way to take a profile off; it goes through the same static call
        // that applies one.
        RendererEffect.SetEffectProfile(model.Transform, "");

        Assert.False(holder.Enabled || probe.Enabled);
        Assert.Same(probe, model.GetComponent<CustomLightProbe>());
        Assert.Empty(holder.currentConfigs);
        // Each renderer returns to its own earlier usage, not to a common default.
        Assert.Equal((LightProbeUsage.BlendProbes, LightProbeUsage.Off), (body.LightProbeUsage, cloak.LightProbeUsage));
        // The body had no block before the effect, so none may remain, not even an empty one.
        Assert.False(body.HasPropertyBlock);
        // The cloak loses the probe entry but keeps its tint; the fourth component is the alpha of
        // 1 that the three-value colour implies.
        Assert.Equal((false, new System.Numerics.Vector4(0, 1, 0, 1)), (BlockOf(cloak).Has(SceneLighting.AmbientProbeProperty), BlockOf(cloak).Values["_Tint"].Vector));
    }

    [Fact]
    public void Disabling_the_holder_disables_its_probe_and_enabling_it_applies_the_profile_again()
    {
        var (model, body, _) = Model();
        // The model has no holder yet, so this call must also add one, which the next line
        // fetches.
        RendererEffect.SetEffectProfile(model.Transform, TwoProbes);
        var holder = model.GetComponent<RendererEffect>()!;

        holder.Enabled = false;
        Assert.Equal((false, LightProbeUsage.BlendProbes), (model.GetComponent<CustomLightProbe>()!.Enabled, body.LightProbeUsage));
        holder.Enabled = true;
        // Enabling works from the profile the holder still has, so all three configs return
        // without another load call.
        Assert.Equal((true, LightProbeUsage.CustomProvided, 3), (model.GetComponent<CustomLightProbe>()!.Enabled, body.LightProbeUsage, holder.currentConfigs.Count));
    }

    [Fact]
    public void A_path_that_does_not_load_leaves_the_holder_without_a_profile_and_disabled()
    {
        var (model, body, _) = Model();
        // A working profile goes on first, so the failed load has something to undo.
        RendererEffect.SetEffectProfile(model.Transform, TwoProbes);

        RendererEffect.SetEffectProfile(model.Transform, "effects/missing.asset");

        var holder = model.GetComponent<RendererEffect>()!;
        // The old profile must not survive a failed load: it is cleared, and both the holder and
        // its probe are disabled.
        Assert.Equal((null, false, false), (holder.profile, holder.Enabled, model.GetComponent<CustomLightProbe>()!.Enabled));
        Assert.Equal(LightProbeUsage.BlendProbes, body.LightProbeUsage);
    }

    /// <summary>
    /// Separates three states: no config puts renderers on custom probes without coefficients, a
    /// probe config adds them, and an object of another type takes the renderers off again.
    /// </summary>
    [Fact]
    public void A_probe_without_a_config_puts_its_renderers_on_custom_probes_and_a_config_of_another_kind_reverts_them()
    {
        var (model, body, _) = Model();
        var probe = model.AddComponent<CustomLightProbe>();
        Assert.Equal((LightProbeUsage.CustomProvided, false), (body.LightProbeUsage, body.HasPropertyBlock));

        var config = new CustomLightProbeConfig();
        // UpdateSH fills shCoefficients, which the probe then copies into the renderers' blocks.
        config.UpdateSH();
        probe.SetConfig(config);
        Assert.Equal(config.shCoefficients[0].Coefficients, BlockOf(body).GetFloatArray(SceneLighting.AmbientProbeProperty));

        // The renderers are reverted although the component stays enabled, so a later probe config
        // can take effect without enabling it again.
        probe.SetConfig(new object());
        Assert.Equal((LightProbeUsage.BlendProbes, false, true), (body.LightProbeUsage, body.HasPropertyBlock, probe.Enabled));

        probe.SetConfig(config);
        Assert.Equal(LightProbeUsage.CustomProvided, body.LightProbeUsage);
    }

    /// <summary>
    /// The stored coefficients are recomputed only when a colour differs from its saved
    /// counterpart, so values from an asset survive an update with unchanged colours.
    /// </summary>
    [Fact]
    public void Updating_the_probe_projects_the_three_colours_through_the_engine_and_unchanged_colours_leave_the_stored_probe()
    {
        // The saved colours match the config's starting colours, so the first update sees no
        // change. The spread copies FirstSh, which keeps later writes out of the shared array.
        var config = new CustomLightProbeConfig { _sh = [.. FirstSh], _savedskyColor = Color.White, _savedEquatorColor = new Color(0.5f, 0.5f, 0.5f), _savedGroundColor = new Color(0.5f, 0.5f, 0.5f) };
        config.UpdateSH();
        Assert.Equal(FirstSh, config._sh);

        config.groundColor = new Color(0, 0, 0.25f);
        config.UpdateSH();
        // The sky and equator keep their starting values, so only the ground colour differs from
        // the saved set.
        var expected = SphericalHarmonicsL2.FromGradient(Color.White, new Color(0.5f, 0.5f, 0.5f), new Color(0, 0, 0.25f));
        Assert.Equal(expected.Coefficients, config._sh);
        Assert.Equal(expected, config.shCoefficients[0]);
        // The new colour is saved as well, so another update without a change would count as
        // unchanged.
        Assert.Equal(new Color(0, 0, 0.25f), config._savedGroundColor);
    }

    [Fact]
    public void A_script_sets_a_profile_on_a_model_and_takes_it_off_again()
    {
        var (model, body, _) = Model();
        using var lua = new LuaState();
        // The bindings have to be registered before the script runs, or RendererEffect would be
        // nil in Lua.
        lua.RegisterAllBindings();
        lua.SetPath("model", model);
        lua.DoString("""
            RendererEffect.SetEffectProfile(model.transform, "effects/two_probes.asset")
            on = model:GetComponent("CustomLightProbe").enabled
            RendererEffect.SetEffectProfile(model.transform, "")
            off = model:GetComponent("CustomLightProbe").enabled
            """, "effects");

        // The script leaves its two readings in globals, taken before and after the profile is
        // removed.
        Assert.Equal((true, false), (lua.GetPath("on"), lua.GetPath("off")));
        Assert.Equal(LightProbeUsage.BlendProbes, body.LightProbeUsage);
    }
}
