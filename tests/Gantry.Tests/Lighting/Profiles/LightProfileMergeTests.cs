/*
 * Puts light profiles in force through switchers in a headless world, steps the host, and checks
 * which values reach the scene lighting, the pipeline asset, the camera data and the lights. Most
 * tests build a profile, hand it to a switcher whose object is then activated, and read the
 * outcome after at least one step. The values are derived from a profile's index, so a colour or
 * distance found in the settings tells which profile won. Further tests count pushes through small
 * record subclasses, follow timed light blends and change the active scene.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Scene;
using Gantry.Lighting.Profiles;
using Gantry.Render;

namespace Gantry.Tests.Lighting.Profiles;

/// <summary>Light profiles in force merged by priority and pushed to the render settings, the pipeline and the scene's lights.</summary>
public sealed class LightProfileMergeTests : IDisposable
{
    /// <summary>
    /// One step advances a tenth of a second, so a blend time of 1 takes about ten steps. The field
    /// initializer runs before the constructor body, so the host exists when the camera is created.
    /// </summary>
    private readonly HeadlessHost host = new(0.1f);
    private readonly CameraPipelineData cameraData;

    public LightProfileMergeTests()
    {
        FrameworkRenderFeatures.Install();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        cameraData = camera.AddComponent<CameraPipelineData>();
    }

    public void Dispose() => host.Dispose();

    private static SceneLighting Lighting => SceneLighting.Current;

    private static RenderPipelineAsset Asset => RenderingSystem.Current.PipelineAsset;

    /// <summary>
    /// Single throws when the renderer has no such feature or more than one, so a test that reads
    /// this also checks that the feature is there once.
    /// </summary>
    private static ScreenSpaceAmbientOcclusionFeature Ssao => Asset.DefaultRenderer.Features.OfType<ScreenSpaceAmbientOcclusionFeature>().Single();

    /// <summary>
    /// The added one keeps index 0 apart from black: index 0 gives red 0.1 and index 1 gives red
    /// 0.2.
    /// </summary>
    private static Color FogColorOf(int index) => new(0.1f * (index + 1), 0, 0);

    private static Color AmbientOf(int index) => new(0, 0.1f * (index + 1), 0);

    /// <summary>
    /// A profile from a spec "g5:fas": global or scene, its priority, then its records, f fog, a
    /// ambient, s shadow, o ambient occlusion; an upper-case letter is a record that is not active.
    /// Each record's values tell the profile's index.
    /// </summary>
    private static LightProfile Profile(string spec, int index)
    {
        // "g5:fas" splits into head "g5" and kinds "fas"; a spec without a colon throws here.
        var (head, kinds) = (spec.Split(':')[0], spec.Split(':')[1]);
        // The records start as null, so a kind missing from the spec takes no part in the merge.
        var profile = new LightProfile
        {
            globalMode = head[0] == 'g',
            priority = int.Parse(head[1..]),
            fogData = null, envData = null, shadowData = null, ssaoData = null, renderData = null,
        };
        foreach (var kind in kinds)
        {
            // Case decides the active flag alone: "F" still builds a fog record with isEnable
            // true. A letter the switch does not know adds no record.
            var active = char.IsLower(kind);
            switch (char.ToLowerInvariant(kind))
            {
                case 'f':
                    // Index 1 gives red 0.2, start 1 and end 101, so both colour and distance
                    // identify the winner.
                    profile.fogData = new SerializedFogData { active = active, isEnable = true, mode = 1, fogColor = FogColorOf(index), startDistance = index, endDistance = 100 + index };
                    break;
                case 'a':
                    profile.envData = new SerializedEnvironmentData { active = active, ambientMode = SerializedEnvironmentData.FlatMode, ambientColor = AmbientOf(index) };
                    break;
                case 's':
                    // Index 1 gives distance 20 and the sphere (1, 0, 0, 5), which lets one record
                    // be checked in the pipeline asset and on the camera.
                    profile.shadowData = new SerializedShadowData { active = active, maxDistance = 10 * (index + 1), isCustomCullingSphereEnabled = true, customCullingSphereData = new Vector4(index, 0, 0, 5) };
                    break;
                case 'o':
                    profile.ssaoData = new SerializedSSAOData { active = active, isEnable = true, intensity = index + 1, radius = 0.5f };
                    break;
            }
        }
        return profile;
    }

    /// <summary>
    /// The object stays inactive until the profile and the enabled flag are set, so the switcher
    /// first comes into force with its final profile. The object lands in the scene that is active
    /// at the time of the call, which the scene test relies on.
    /// </summary>
    private static LightProfileSwitcher Switcher(LightProfile profile, bool enabled = true)
    {
        var owner = new SceneObject(profile.name);
        owner.SetActive(false);
        var switcher = owner.AddComponent<LightProfileSwitcher>();
        switcher.profile = profile;
        switcher.Enabled = enabled;
        owner.SetActive(true);
        return switcher;
    }

    /// <summary>
    /// With "s5:fa" then "g5:fa" index 1 wins although it came later, because global goes before
    /// scene at equal priority. With "s5:f" then "s5:fo" the first keeps the fog, while the second
    /// supplies the occlusion that the first lacks. With "s7:FS" then "s2:fs" the inactive records
    /// of priority 7 are passed over and priority 2 wins.
    /// </summary>
    public static TheoryData<string[], int, int, int, int> ProfileSets => new()
    {
        // profiles in the order they come into force; the index of the fog, ambient, shadow and SSAO winners (-1: none)
        { ["s5:faso", "s10:f"], 1, 0, 0, 0 },
        { ["s10:f", "s5:faso"], 0, 1, 1, 1 },
        { ["g5:fa", "s5:fa"], 0, 0, -1, -1 },
        { ["s5:fa", "g5:fa"], 1, 1, -1, -1 },
        { ["s5:f", "s5:fo"], 0, -1, -1, 1 },
        { ["g1:s", "s9:a"], -1, 1, 0, -1 },
        { ["s7:FS", "s2:fs"], 1, -1, 1, -1 },
        { ["s3:o", "g8:O", "s1:ao"], -1, 2, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(ProfileSets))]
    public void The_highest_priority_active_record_of_each_kind_is_pushed_and_equal_priorities_keep_global_then_scene_in_force_order(
        string[] specs, int fog, int ambient, int shadow, int ssao)
    {
        // Read before a profile is in force, since these are the values expected to remain when a
        // kind has no winner.
        var (fogBefore, ambientBefore, distanceBefore) = (Lighting.FogColor, Lighting.AmbientColor, Asset.ShadowDistance);
        // The loop order is the order of coming into force, which settles ties between scene
        // profiles.
        for (var i = 0; i < specs.Length; i++) Switcher(Profile(specs[i], i));
        host.Step();

        Assert.Equal(fog >= 0 ? (true, FogColorOf(fog), 100f + fog) : (false, fogBefore, Lighting.FogEndDistance), (Lighting.Fog, Lighting.FogColor, Lighting.FogEndDistance));
        Assert.Equal(ambient >= 0 ? AmbientOf(ambient) : ambientBefore, Lighting.AmbientColor);
        Assert.Equal(shadow >= 0 ? 10f * (shadow + 1) : distanceBefore, Asset.ShadowDistance);
        // Without a shadow winner the camera must have no custom sphere at all, hence null and not
        // a zero vector.
        Assert.Equal(shadow >= 0 ? new Vector4(shadow, 0, 0, 5) : null, cameraData.CustomCullingSphere);
        // Occlusion index 1 expects an active feature with intensity 2; without a winner the
        // feature is inactive at intensity 1.
        Assert.Equal(ssao >= 0 ? (true, ssao + 1f) : (false, 1f), (Ssao.IsActive, Ssao.Intensity));
    }

    [Fact]
    public void Taking_the_winner_out_applies_the_next_one_while_taking_out_the_only_shadow_profile_leaves_the_shadows_as_applied()
    {
        // The lower profile carries fog and shadow and the higher one fog alone, so the shadow
        // distance of 10 comes from index 0 throughout.
        var low = Switcher(Profile("s5:fs", 0));
        var high = Switcher(Profile("s10:f", 1));
        host.Step();
        Assert.Equal(FogColorOf(1), Lighting.FogColor);

        high.Enabled = false;
        host.Step();
        Assert.Equal(FogColorOf(0), Lighting.FogColor);

        // No profile is left after this, yet the last fog colour and the distance of 10 are
        // expected to stay as they were applied.
        low.Enabled = false;
        host.Step();
        Assert.Equal((FogColorOf(0), 10f), (Lighting.FogColor, Asset.ShadowDistance));
    }

    /// <summary>
    /// Counts the calls of DoApply and hands back the base result unchanged, so the counting does
    /// not alter how the record is treated afterwards.
    /// </summary>
    private sealed class CountingFog : SerializedFogData
    {
        public int Pushes { get; private set; }

        protected override bool DoApply()
        {
            Pushes++;
            return base.DoApply();
        }
    }

    private sealed class CountingShadow : SerializedShadowData
    {
        public int Pushes { get; private set; }

        protected override bool DoApply()
        {
            Pushes++;
            return base.DoApply();
        }
    }

    [Fact]
    public void A_record_in_effect_is_not_pushed_again_while_a_shadow_without_distance_is_retried_at_every_pass()
    {
        var fog = new CountingFog { isEnable = true, mode = 2, density = 0.3f };
        // A distance of zero makes the push fail to take effect, so this record is tried again
        // whenever a merge pass runs. Its counter therefore counts passes.
        var noShadow = new CountingShadow { maxDistance = 0 };
        var kept = Switcher(new LightProfile { priority = 5, fogData = fog, shadowData = noShadow });
        host.Step(3);
        // Three steps give one push of each record, because a merge pass follows a change and not
        // a frame.
        Assert.Equal((1, 1), (fog.Pushes, noShadow.Pushes));

        // A profile coming into force below the winner makes a pass that changes nothing.
        Switcher(new LightProfile { priority = 1, fogData = new CountingFog { isEnable = true, density = 0.9f } });
        host.Step(3);
        Assert.Equal((1, 2, 0.3f), (fog.Pushes, noShadow.Pushes, Lighting.FogDensity));

        // The same profile put in force again adds nothing and pushes nothing.
        LightProfileManager.Instance!.SetProfileActive(kept.profile, true, kept.SceneObject.Scene);
        host.Step();
        // The shadow count still goes from 2 to 3, as this call leads to a pass too; the fog count
        // shows that the record in effect was left alone.
        Assert.Equal((1, 3), (fog.Pushes, noShadow.Pushes));

        var higher = Switcher(new LightProfile { priority = 9, fogData = new CountingFog { isEnable = true, mode = 2, density = 0.6f } });
        host.Step();
        higher.Enabled = false;
        host.Step();
        // The higher profile coming and going makes two passes, so the shadow count goes from 3 to
        // 5. The kept fog was displaced in the first and is pushed a second time in the next.
        Assert.Equal((2, 5, 0.3f), (fog.Pushes, noShadow.Pushes, Lighting.FogDensity));
    }

    [Fact]
    public void A_light_blend_replaced_by_another_owner_mid_way_completes_at_once_and_the_new_one_runs_to_its_end()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        // The light starts dark and black, so intensity and colour both show how far a blend has
        // come.
        sun.Intensity = 0;
        sun.Color = new Color(0, 0, 0);
        LightProfile Blend(int priority, Color color, float intensity) => new()
        {
            priority = priority,
            lightData = [new SerializedLightData { LightPath = "Sun", LightColor = color, LightIntensity = intensity, LightRotate = new Vector3(0, 90, 0), blendTime = 1 }],
        };
        Switcher(Blend(1, new Color(1, 0, 0), 2));
        // Six steps are 0.6 of the one-second blend, about 1.2 on the way from 0 to 2; the range
        // leaves room for a few steps either way.
        host.Step(6);
        Assert.InRange(sun.Intensity, 0.5f, 1.5f);

        Switcher(Blend(5, new Color(0, 0, 1), 4));
        host.Step();
        // The first blend has jumped to its end values, red and 2, and the second has not yet
        // moved the light away from them.
        Assert.Equal((new Color(1, 0, 0), 2f), (sun.Color, sun.Intensity));
        Assert.Equal(90f, sun.Transform.LocalEulerAngles.Y, 0.01f);

        host.Step(5);
        // The second blend runs from 2 to 4, so half way is about 3.
        Assert.InRange(sun.Intensity, 2.5f, 3.5f);
        // The steps since the second profile came in now add up to twelve, more than its blend
        // time, so the exact end values are due.
        host.Step(6);
        Assert.Equal((new Color(0, 0, 1), 4f), (sun.Color, sun.Intensity));
    }

    [Fact]
    public void A_light_record_whose_light_is_gone_is_skipped_and_the_other_records_still_apply()
    {
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        var profile = new LightProfile
        {
            fogData = new SerializedFogData { isEnable = true, fogColor = new Color(0, 1, 0) },
            lightData = [new SerializedLightData { targetLight = lamp, LightIntensity = 3 }, new SerializedLightData { LightPath = "Nowhere/Lamp" }],
        };
        // The lamp is destroyed before the profile comes into force, so one record holds a dead
        // light and the other a path that matches no object.
        EngineObject.DestroyNow(lamp.SceneObject);

        Switcher(profile);
        host.Step();

        Assert.Equal(new Color(0, 1, 0), Lighting.FogColor);
        // Neither record may be listed as in effect, while the fog colour above shows that the
        // rest of the profile went through.
        Assert.Empty(LightProfileManager.Instance!.inEffectLights);
    }

    [Fact]
    public void A_profile_of_another_loaded_scene_applies_only_while_that_scene_is_active_and_a_global_one_in_every_scene()
    {
        var world = host.World;
        var main = world.ActiveScene;
        Switcher(Profile("g1:a", 0));
        var level = world.CreateScene("Level");
        // The active scene is changed around the creation of the second switcher so that its
        // object belongs to the new scene. It is set back before the step, so the first pass sees
        // the main scene as active.
        world.ActiveScene = level;
        Switcher(Profile("s5:af", 1));
        world.ActiveScene = main;
        host.Step();
        // Priority 5 loses to priority 1 here, because the scene of the stronger profile is loaded
        // but not active.
        Assert.Equal((false, AmbientOf(0)), (Lighting.Fog, Lighting.AmbientColor));

        world.ActiveScene = level;
        host.Step();
        Assert.Equal((true, AmbientOf(1)), (Lighting.Fog, Lighting.AmbientColor));

        // Back in the first scene the same global environment wins again and is applied again.
        Lighting.AmbientColor = new Color(1, 1, 1);
        world.ActiveScene = main;
        host.Step();
        // White was written over the setting, so finding green 0.1 again proves a fresh push and
        // not a leftover value.
        Assert.Equal(AmbientOf(0), Lighting.AmbientColor);
    }
}
