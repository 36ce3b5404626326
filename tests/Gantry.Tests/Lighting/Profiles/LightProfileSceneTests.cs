/*
 * Reads light profiles from stored scenes and prefabs and checks that their values arrive in the
 * lighting settings, the pipeline asset and the scene's lights. The fixture writes the asset
 * files, the loaders or the template reader turn them into switchers, and host steps let the
 * profiles apply. One profile built in code serves as the state to return to when the stored scene
 * is unloaded. Other tests feed field text straight to the reader to check older keys and refused
 * numbers, and use a group to swap whole prefabs.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Lighting.Profiles;
using Gantry.Render;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Lighting.Profiles;

/// <summary>Stored light profiles: a scene loaded beside the open one brings its profile, read under the keys older files use.</summary>
public sealed class LightProfileSceneTests : IDisposable
{
    private const string Warm = "maps/warm.scene";

    /// <summary>
    /// The scene text uses the older keys "saveOnSceneSaving" and "internsity", which the scene
    /// test expects to find in captureOnSceneSaving and the occlusion intensity. Its fog and shadow
    /// records leave out "active" and are still expected to apply.
    /// </summary>
    private readonly LoaderFixture game = new(fixture =>
    {
        fixture.Write("assets/lighting/dusk.prefab", Set("Dusk", "[1, 0.5, 0]"));
        fixture.Write("assets/lighting/night.prefab", Set("Night", "[0, 0, 0.5]"));
        fixture.Write("assets/" + Warm, """
        { "root": { "name": "Warm", "children": [
            { "name": "Sun", "components": [ { "type": "Light", "fields": { "intensity": 1 } } ] },
            { "name": "Lighting", "components": [ { "type": "LightProfileSwitcher", "fields": {
                "saveOnSceneSaving": false,
                "profile": { "name": "Warm", "priority": 3,
                    "ssaoData": { "active": true, "isEnable": true, "internsity": 0.7, "radius": 0.4 },
                    "fogData": { "isEnable": true, "mode": 1, "fogColor": [1, 0.5, 0.25], "startDistance": 2, "endDistance": 40 },
                    "envData": { "active": true, "ambientMode": 1, "skyColor": [1, 0.75, 0.5], "equatorColor": [0.5, 0.25, 0.25], "groundColor": [0.25, 0, 0] },
                    "shadowData": { "maxDistance": 35, "cascadeValue": [0.1, 0.2, 0.3, 0.125], "depthBias": 0.5, "normalBias": 0.25, "pcssShadowsIntensity": 0.75 },
                    "renderData": { "saaEnabled": true },
                    "lightData": [ { "LightPath": "Sun", "LightIntensity": 2.5, "LightColor": [1, 0.875, 0.75, 1], "LightRotate": [50, 30, 0] } ] } } } ] } ] } }
        """);
    });

    /// <summary>
    /// The colour is pasted in as JSON text, such as "[1, 0.5, 0]". Neither set names a priority,
    /// so the fog colour shows which set is active, not which one is stronger.
    /// </summary>
    private static string Set(string name, string fogColor) => $$"""
        { "root": { "name": "{{name}}", "components": [ { "type": "LightProfileSwitcher", "fields": {
            "profile": { "name": "{{name}}", "fogData": { "isEnable": true, "mode": 2, "density": 0.1, "fogColor": {{fogColor}} } } } } ] } }
        """;

    public LightProfileSceneTests() => FrameworkRenderFeatures.Install();

    public void Dispose() => game.Dispose();

    private static SceneLighting Lighting => SceneLighting.Current;

    private static RenderPipelineAsset Asset => RenderingSystem.Current.PipelineAsset;

    /// <summary>
    /// The switcher is off while its profile is assigned, so turning it on puts the finished
    /// profile in force. The object goes to the scene active at that time.
    /// </summary>
    private static LightProfileSwitcher Cold()
    {
        var switcher = new SceneObject("Cold").AddComponent<LightProfileSwitcher>();
        switcher.Enabled = false;
        switcher.profile = new LightProfile
        {
            priority = 1,
            fogData = new SerializedFogData { isEnable = true, mode = 2, fogColor = new Color(0.25f, 0.5f, 1), density = 0.05f },
            envData = new SerializedEnvironmentData { active = true, ambientMode = SerializedEnvironmentData.FlatMode, ambientColor = new Color(0.25f, 0.25f, 0.5f) },
            renderData = new SerializedRenderData { saaEnabled = false },
        };
        switcher.Enabled = true;
        return switcher;
    }

    [Fact]
    public void A_scene_loaded_beside_and_made_active_switches_to_its_stored_profile_and_unloading_it_goes_back()
    {
        var world = game.Host.World;
        var main = world.ActiveScene;
        Cold();
        game.Host.Step();
        Assert.Equal((new Color(0.25f, 0.5f, 1), AmbientMode.Flat, false), (Lighting.FogColor, Lighting.AmbientMode, Asset.SupportsSaa));

        // Loading runs over several frames, so the host is stepped until the loader reports
        // completion. One more step lets a merge pass run with the new scene active.
        var loader = LoaderFactory.LoadScene(Warm)!;
        Assert.True(game.StepUntil(() => loader.IsCompleted));
        game.Host.Step();

        // The children of the stored root "Warm" turn up as root objects of the loaded scene,
        // which is why both are looked up by name there.
        var switcher = loader.scene!.RootObjects.Single(root => root.Name == "Lighting").GetComponent<LightProfileSwitcher>()!;
        var sun = loader.scene.RootObjects.Single(root => root.Name == "Sun").GetComponent<Light>()!;
        // The test never sets the active scene itself; the load must have done it.
        Assert.Same(loader.scene, world.ActiveScene);
        Assert.False(switcher.captureOnSceneSaving);
        Assert.Equal((true, FogMode.Linear, new Color(1, 0.5f, 0.25f), 2f, 40f), (Lighting.Fog, Lighting.FogMode, Lighting.FogColor, Lighting.FogStartDistance, Lighting.FogEndDistance));
        Assert.Equal((AmbientMode.Trilight, new Color(1, 0.75f, 0.5f), new Color(0.5f, 0.25f, 0.25f), new Color(0.25f, 0, 0)),
            (Lighting.AmbientMode, Lighting.AmbientSkyColor, Lighting.AmbientEquatorColor, Lighting.AmbientGroundColor));
        // The fourth cascade value, 0.125, is expected as the cascade border, apart from the three
        // split values before it.
        Assert.Equal((35f, 0.5f, 0.25f, 0.75f, 0.125f), (Asset.ShadowDistance, Asset.ShadowDepthBias, Asset.ShadowNormalBias, Asset.PcssShadowIntensity, Asset.CascadeBorder));
        var ssao = Asset.DefaultRenderer.Features.OfType<ScreenSpaceAmbientOcclusionFeature>().Single();
        Assert.Equal((true, 0.7f, 0.4f), (ssao.IsActive, ssao.Intensity, ssao.Radius));
        Assert.True(Asset.SupportsSaa);
        // The stored light record has no blend time, so the light is expected at its target right
        // away.
        Assert.Equal((2.5f, new Color(1, 0.875f, 0.75f)), (sun.Intensity, sun.Color));
        // The angle is compared with a tolerance because it is read back from the light's
        // rotation.
        Assert.Equal(30f, sun.Transform.LocalEulerAngles.Y, 0.01f);

        // Unloading reports through the callback, so the host is stepped until the flag flips, and
        // once more for the pass that brings the first profile back.
        var unloaded = false;
        LoaderFactory.UnloadSceneAsync(loader, () => unloaded = true);
        Assert.True(game.StepUntil(() => unloaded));
        game.Host.Step();
        Assert.Same(main, world.ActiveScene);
        // Fog mode 2 reads back as exponential, where the stored scene's mode 1 gave linear. The
        // anti-aliasing switch returns to false because the first profile carries a render record
        // of its own.
        Assert.Equal((new Color(0.25f, 0.5f, 1), FogMode.Exponential, AmbientMode.Flat, new Color(0.25f, 0.25f, 0.5f), false),
            (Lighting.FogColor, Lighting.FogMode, Lighting.AmbientMode, Lighting.AmbientColor, Asset.SupportsSaa));
    }

    /// <summary>
    /// Takes the inside of a JSON object without its braces: of the three braces around the
    /// placeholder, two mark the insertion and the outer one is literal. The framework types are
    /// registered first, since the template names its component by text.
    /// </summary>
    private static LightProfileSwitcher ReadSwitcher(string fields)
    {
        FrameworkTypes.Register();
        var template = TemplateReader.Read($$"""{ "root": { "name": "Lighting", "components": [ { "type": "LightProfileSwitcher", "fields": {{{fields}}} } ] } }""", "lighting.prefab");
        return Instantiator.Instantiate(template).GetComponent<LightProfileSwitcher>()!;
    }

    [Fact]
    public void The_newer_key_wins_over_the_older_one_when_a_profile_carries_both()
    {
        // The newer keys stand first in the text, so a reader that simply let the last key win
        // would give false and 0.5.
        var switcher = ReadSwitcher("""
            "captureOnSceneSaving": true, "saveOnSceneSaving": false,
            "profile": { "ssaoData": { "intensity": 0.25, "internsity": 0.5 } }
            """);

        Assert.Equal((true, 0.25f), (switcher.captureOnSceneSaving, switcher.profile.ssaoData!.intensity));
    }

    /// <summary>
    /// The bad value sits in a colour component, in a plain number and in the second entry of a
    /// list, so the check has to reach nested records too.
    /// </summary>
    [Theory]
    [InlineData("""{ "fogData": { "fogColor": [1, "NaN", 0] } }""", "field 'fogColor' of SerializedFogData")]
    [InlineData("""{ "shadowData": { "maxDistance": "Infinity" } }""", "field 'maxDistance' of SerializedShadowData")]
    [InlineData("""{ "lightData": [ { "LightPath": "Sun" }, { "LightIntensity": "-Infinity" } ] }""", "field 'LightIntensity' of SerializedLightData")]
    public void A_stored_number_or_colour_that_is_not_finite_is_refused_naming_the_record_key(string profile, string named)
    {
        // Reading and instantiating both run inside the lambda, so the refusal may come from
        // either step. The message has to name the field, the record type and the template.
        var refused = Assert.Throws<AssetFormatException>(() => ReadSwitcher($"\"profile\": {profile}"));

        Assert.Contains(named, refused.Message);
        Assert.Contains("lighting.prefab", refused.Message);
    }

    [Fact]
    public void A_group_keeps_one_loaded_set_active_reuses_a_loaded_one_and_keeps_the_lighting_when_a_path_does_not_load()
    {
        var group = new SceneObject("Sets").AddComponent<LightProfileGroup>();
        group.LoadAndDeactiveOther("lighting/dusk.prefab");
        game.Host.Step();
        Assert.Equal(new Color(1, 0.5f, 0), Lighting.FogColor);

        group.LoadAndDeactiveOther("lighting/night.prefab");
        game.Host.Step();
        Assert.Equal(new Color(0, 0, 0.5f), Lighting.FogColor);

        // Dusk was deactivated by the night set but stays loaded, so this returns the existing
        // object, and the next call activates it again.
        var dusk = group.Load("lighting/dusk.prefab");
        group.LoadAndDeactiveOther("lighting/dusk.prefab");
        game.Host.Step();
        // Five calls by the end of this check still mean two sets, because a path already loaded
        // is reused.
        Assert.Equal(2, group.Count());
        Assert.Same(dusk, group.Load("lighting/dusk.prefab"));
        Assert.Equal(new Color(1, 0.5f, 0), Lighting.FogColor);

        // Capture begins after the successful loads, so the log holds just what the missing path
        // causes.
        using var log = EngineLog.Capture();
        group.LoadAndDeactiveOther("lighting/missing.prefab");
        // The count is taken right after the failed call; the three steps that follow must not add
        // to it, which rules out a retry in each frame.
        var reported = log.Errors.Count();
        game.Host.Step(3);
        // A failed load must not switch off the others, so dusk is still active and its fog still
        // set.
        Assert.Equal((true, new Color(1, 0.5f, 0)), (dusk!.ActiveSelf, Lighting.FogColor));
        // The loaders report the failed load (file and bundle) once; nothing more comes of it.
        Assert.Equal(reported, log.Errors.Count());
        Assert.All(log.Errors, error => Assert.Contains("lighting/missing.prefab", error.Message));
    }
}
