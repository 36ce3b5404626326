/*
 * Covers how characters, their weapons and their light rigs are matched and put on separate light
 * layers. Helpers build models whose names carry an id and rigs named after the same id; stepping
 * the headless host lets the managers pair them. The tests then read layer masks, property blocks
 * and log lines, also after a manager is disabled, when its renderers must return to their former
 * state.
 */
using System.Numerics;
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

public sealed class CharacterRigTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A character model: a body and, under "Weapon_model", a blade.</summary>
    private static (SceneObject Root, MeshRenderer Body, MeshRenderer Blade) Character(int id)
    {
        // The manager takes the character's id from this name, so the number must stand between
        // "avatar_" and the next underscore.
        var root = new SceneObject($"model_avatar_{id}_body");
        var body = Part("Body", root.Transform);
        var weapon = new SceneObject(NPCRenderController.WeaponNodeName);
        weapon.Transform.SetParent(root.Transform, keepWorldPose: false);
        var blade = Part("Blade", weapon.Transform);
        root.AddComponent<NPCRenderManager>();
        return (root, body, blade);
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

    private static NPCRenderController Rig(string name)
    {
        var owner = new SceneObject(name);
        var rig = owner.AddComponent<NPCRenderController>();
        // Adding a component enables it at once, so it is switched off while the profile is
        // filled; switching it on again starts it with complete data.
        rig.Enabled = false;
        rig.profile.pointLightData.isEnable = true;
        rig.profile.pointLightData.characterRenderPointDataList = [new CharacterRenderPointData { color = new Color(1, 0, 0) }, new CharacterRenderPointData()];
        rig.profile.envData.isEnable = true;
        rig.Enabled = true;
        return rig;
    }

    /// <summary>
    /// Single throws unless the lights under the holder share one mask, so this also checks that
    /// they agree.
    /// </summary>
    private static uint LightLayerOf(SceneObject root) =>
        root.Transform.Find(NPCRenderDataPointLight.HolderName)!.SceneObject.GetComponentsInChildren<LightPipelineData>().Select(data => data.LightLayerMask).Distinct().Single();

    /// <summary>
    /// A lone character stays on layer 1. From two on, the layers are 4 shifted left by the index:
    /// 4, 8, 16. Bit value 2 is left to weapons, so a blade beside a body on 4 has 4 | 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(1, new uint[] { 1 })]
    [InlineData(2, new uint[] { 4, 8 })]
    [InlineData(3, new uint[] { 4, 8, 16 })]
    public void Each_registered_character_and_its_rig_go_on_its_own_light_layer_and_its_weapon_also_on_bit_one(int count, uint[] layers)
    {
        var characters = Enumerable.Range(1, count).Select(Character).ToList();
        for (var id = 1; id <= count; id++) Rig($"{id}_rig");
        host.Step(2);

        for (var i = 0; i < count; i++)
        {
            var (root, body, blade) = characters[i];
            Assert.Equal((layers[i], layers[i] | 2), (body.RenderingLayerMask, blade.RenderingLayerMask));
            Assert.Equal(layers[i], LightLayerOf(root));
            Assert.Equal(["light-0", "light-1"], root.Transform.Find(NPCRenderDataPointLight.HolderName)!.Children.Select(child => child.SceneObject.Name));
        }
    }

    /// <summary>
    /// The sixth character gets 4 &lt;&lt; 5 = 128, the highest of eight bits. The seventh has none
    /// left and shares layer 1, its blade 1 | 2 = 3. Three frames are stepped to show that the
    /// warning is not repeated.
    /// </summary>
    [Fact]
    public void A_seventh_character_falls_back_to_layer_one_with_one_log_line_and_the_sixth_keeps_the_highest_layer()
    {
        var characters = Enumerable.Range(1, 7).Select(Character).ToList();
        using var log = EngineLog.Capture();
        for (var id = 1; id <= 7; id++) Rig($"{id}_rig");
        host.Step(3);

        Assert.Equal(4u << 5, characters[5].Body.RenderingLayerMask);
        Assert.Equal(1u, characters[6].Body.RenderingLayerMask);
        Assert.Equal(3u, characters[6].Blade.RenderingLayerMask);
        Assert.Single(log.Warnings, entry => entry.Message.Contains("beyond the eight light layers"));
    }

    [Fact]
    public void Leaving_a_character_puts_its_renderers_back_on_layer_one_and_removes_only_the_ambient_coefficients()
    {
        var (root, body, _) = Character(1);
        // A second character is needed to move the first to layer 4; alone it would sit on layer 1
        // from the start and the return to it would prove nothing.
        Character(2);
        var block = new MaterialPropertyBlock();
        // A value set by someone else on the same block. It must survive both adding and removing
        // the ambient coefficients.
        block.SetColor("_Tint", new Color(0, 1, 0));
        body.SetPropertyBlock(block);
        Rig("1_rig");
        host.Step();
        body.GetPropertyBlock(block);
        Assert.Equal(SphericalHarmonicsL2.CoefficientCount, block.GetFloatArray(SceneLighting.AmbientProbeProperty).Count);
        Assert.Equal((LightProbeUsage.CustomProvided, 4u), (body.LightProbeUsage, body.RenderingLayerMask));

        root.GetComponent<NPCRenderManager>()!.Enabled = false;
        host.Step();
        // The block is filled again from the renderer, because the copy read earlier does not
        // follow later changes.
        body.GetPropertyBlock(block);
        Assert.Equal((LightProbeUsage.BlendProbes, 1u), (body.LightProbeUsage, body.RenderingLayerMask));
        Assert.False(block.Has(SceneLighting.AmbientProbeProperty));
        Assert.Equal(new Vector4(0, 1, 0, 1), block.GetVector("_Tint"));
    }

    /// <summary>
    /// The later duplicate is held back, not lost: once the first manager is disabled, the second
    /// takes over id 3 on the next frame. The object named "prop" has no id, and three frames still
    /// give one error.
    /// </summary>
    [Fact]
    public void Two_managers_with_one_id_keep_the_first_entry_and_a_manager_without_an_id_logs_once()
    {
        using var log = EngineLog.Capture();
        var (first, _, _) = Character(3);
        var (second, _, _) = Character(3);
        var nameless = new SceneObject("prop");
        nameless.AddComponent<NPCRenderManager>();
        host.Step(3);

        Assert.Equal([first], NPCRenderManager.npcRootObject.Select(entry => entry.npcRootObject));
        Assert.Single(log.Errors, entry => entry.Message == "npc render manager name:prop could not find npc id!!!");
        first.GetComponent<NPCRenderManager>()!.Enabled = false;
        host.Step();
        Assert.Equal([second], NPCRenderManager.npcRootObject.Select(entry => entry.npcRootObject));
    }

    /// <summary>
    /// Without a closing underscore the rest of the name counts, so "avatar_7" gives 7. Nothing
    /// between two underscores gives 0, whereas text that is no number, or a name without "avatar",
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("model_avatar_12_x", 12)]
    [InlineData("avatar__x", 0)]
    [InlineData("avatar_7", 7)]
    [InlineData("avatar_x1_", null)]
    [InlineData("model", null)]
    public void The_id_is_the_number_between_the_first_avatar_and_the_next_underscore(string name, int? id) =>
        Assert.Equal(id, NPCRenderManager.GetNPCId(name));
}
