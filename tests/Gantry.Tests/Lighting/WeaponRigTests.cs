/*
 * Builds armed models and a lighting rig in a headless world and checks the rendering layers,
 * lights and holder objects the rig puts on a weapon. Armed makes a model with a weapon, a blade
 * and, if asked, a skinned body; Rig makes a controller with point and additional lights. After a
 * step the tests inspect the weapon's children and the blade's layer mask. They also cover moving
 * on to a newer weapon, applying the profile repeatedly and fading a light in.
 */
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lighting;

namespace Gantry.Tests.Lighting;

public sealed class WeaponRigTests : IDisposable
{
    /// <summary>
    /// At 0.05 seconds a step, a blend time of 0.5 takes ten steps.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.05f);

    public void Dispose() => host.Dispose();

    /// <summary>A model whose skinned body is on <paramref name="bodyLayer"/> and whose "Weapon_model" holds a blade.</summary>
    private static (SceneObject Weapon, MeshRenderer Blade) Armed(string name, uint? bodyLayer)
    {
        var model = new SceneObject(name);
        // With null the model gets no skinned body, so the rig has no body layer to take over.
        if (bodyLayer is { } layer)
        {
            var body = new SceneObject("Body");
            body.Transform.SetParent(model.Transform, keepWorldPose: false);
            body.AddComponent<SkinnedMeshRenderer>().RenderingLayerMask = layer;
        }
        var weapon = new SceneObject("Weapon_model");
        weapon.Transform.SetParent(model.Transform, keepWorldPose: false);
        var blade = new SceneObject("Blade");
        blade.Transform.SetParent(weapon.Transform, keepWorldPose: false);
        blade.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = blade.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(BuiltinShaders.Lit, "Steel");
        // The manager is added last, when the weapon already has its parent and its blade.
        weapon.AddComponent<WeaponRenderManager>();
        return (weapon, renderer);
    }

    /// <summary>
    /// The controller is off while its profile is filled in, so enabling it starts from the
    /// complete lists.
    /// </summary>
    private static WeaponRenderController Rig(bool followWeapon = false)
    {
        var rig = new SceneObject("WeaponLighting").AddComponent<WeaponRenderController>();
        rig.Enabled = false;
        rig.profile.pointLightData.isEnable = true;
        // Two records share the name "Glint"; the first test expects a single light of that name.
        rig.profile.pointLightData.weaponRenderPointDataList = [new WeaponRenderPointData { name = "Glint" }, new WeaponRenderPointData { name = "Glint" }, new WeaponRenderPointData { name = "Rim" }];
        rig.profile.additionalLightData.isEnable = true;
        rig.profile.additionalLightData.followWeapon = followWeapon;
        rig.profile.additionalLightData.weaponRenderPointDataList = [new WeaponRenderPointData { name = "Key", lightType = 0 }];
        rig.Enabled = true;
        return rig;
    }

    /// <summary>
    /// Looks at direct children only, so a holder placed deeper in the weapon would not be listed.
    /// </summary>
    private static string[] Holders(SceneObject weapon) => [.. weapon.Transform.Children.Select(child => child.SceneObject.Name).Where(name => name.Contains("AutoCreated"))];

    [Fact]
    public void The_last_registered_weapon_is_lit_on_bit_one_plus_its_bodys_layer_and_the_rig_leaves_nothing_on_the_weapon_it_leaves()
    {
        var (first, firstBlade) = Armed("avatar_1_", 4);
        Rig();
        host.Step();
        // The body's layer 4 combined with the rig's own value 2 gives 6.
        Assert.Equal(6u, firstBlade.RenderingLayerMask);
        Assert.Equal([WeaponRenderDataPointLight.HolderName, WeaponRenderDataAdditionalLight.HolderName], Holders(first));
        var lights = first.GetComponentsInChildren<Light>();
        Assert.Equal(["Glint", "Rim", "Key"], lights.Select(light => light.Name));
        // The lights carry the value 2 alone, the bit that the blade's mask shares with them.
        Assert.All(lights, light => Assert.Equal(2u, light.LightLayerMask));

        var (second, secondBlade) = Armed("avatar_2_", null);
        host.Step();
        // Without a body the second blade gets 2 combined with 1, which is 3.
        Assert.Equal(3u, secondBlade.RenderingLayerMask);
        // The weapon left behind goes from 6 to 3, so it no longer carries its body's value 4, and
        // its holders are gone.
        Assert.Equal(3u, firstBlade.RenderingLayerMask);
        Assert.Empty(Holders(first));
        Assert.Equal(2, Holders(second).Length);
    }

    [Fact]
    public void Following_a_weapon_without_its_bone_puts_the_extra_lights_on_the_weapon_root_logs_once_and_never_piles_holders_up()
    {
        var (weapon, _) = Armed("avatar_1_", 4);
        using var log = EngineLog.Capture();
        var rig = Rig(followWeapon: true);
        host.Step();
        // Setting the same weapon again and applying once more repeats the work, which must
        // neither add a second holder nor log a second warning. The model has no object named
        // "Bone_Weapon", so the holder is expected on the weapon root.
        rig.SetWeaponRootObject(weapon, 6);
        rig.profile.Apply();

        Assert.Single(Holders(weapon), name => name == WeaponRenderDataAdditionalLight.HolderName);
        Assert.Single(log.Warnings, entry => entry.Message.Contains("Bone_Weapon"));
    }

    [Fact]
    public void A_record_with_a_blend_time_fades_its_light_in_from_dark_over_that_time_on_every_apply()
    {
        var (weapon, _) = Armed("avatar_1_", 4);
        var rig = new SceneObject("WeaponLighting").AddComponent<WeaponRenderController>();
        rig.Enabled = false;
        rig.profile.pointLightData.isEnable = true;
        rig.profile.pointLightData.weaponRenderPointDataList = [new WeaponRenderPointData { name = "Glint", intensity = 2, blendTime = 0.5f }];
        rig.Enabled = true;
        // The light is looked up anew at each use, so the test does not depend on an apply keeping
        // the same object. Single also fails if lights pile up.
        Light Glint() => weapon.GetComponentsInChildren<Light>().Single();

        for (var apply = 0; apply < 2; apply++)
        {
            // The first round uses the apply that comes with enabling; the second asks for one and
            // must fade from dark again.
            if (apply > 0) rig.profile.Apply();
            // Five steps are 0.25 seconds, half of the blend, so the intensity is near 1 and clear
            // of both ends.
            host.Step(5);
            Assert.InRange(Glint().Intensity, 0.1f, 1.9f);
            // Twelve steps in all make 0.6 seconds, past the blend time, so exactly 2 is due.
            host.Step(7);
            Assert.Equal(2f, Glint().Intensity);
        }
    }
}
