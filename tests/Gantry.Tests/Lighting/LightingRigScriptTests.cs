/*
 * Drives the lighting managers from Lua to show that a script can build lit characters, swap a
 * weapon and read the result. The constructor defines Lua helper functions that the test's later
 * chunks call, while the rigs are created from C#. Chunks and host steps alternate, because
 * objects made or destroyed by a script are taken up by the managers only as frames run. Results
 * are left in Lua globals and read back as .NET values.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lighting;
using Gantry.Lua;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Lighting;

/// <summary>Characters and weapons a script builds, lit by rigs, read back through the bound managers on the real interpreter.</summary>
public sealed class LightingRigScriptTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;

    public LightingRigScriptTests()
    {
        lua = game.PreparedState();
        // The functions are global so that chunks run later on the same state can call them.
        // Character returns the root and its weapon, and a manager is added only after the parts
        // below it exist.
        lua.DoString("""
            function Part(name, parent)
                local part = GameObject.New(name)
                part.transform:SetParent(parent, false)
                part:AddComponent("MeshFilter").sharedMesh = Mesh.Cube(1)
                part:AddComponent("MeshRenderer").sharedMaterial = Material.New("Gantry/Lit")
                return part
            end
            function Weapon(model, name)
                local weapon = GameObject.New("Weapon_model")
                weapon.transform:SetParent(model.transform, false)
                Part(name, weapon.transform)
                weapon:AddComponent("WeaponRenderManager")
                return weapon
            end
            function Character(id)
                local root = GameObject.New("model_avatar_" .. id .. "_body")
                Part("Body", root.transform)
                local weapon = Weapon(root, "Blade")
                root:AddComponent("NPCRenderManager")
                return root, weapon
            end
            """);
    }

    public void Dispose() => game.Dispose();

    private object?[] Array(string name)
    {
        // Lua arrays start at 1 and Lua numbers arrive as doubles, hence the range from 1 and the
        // cast of the index.
        var table = (LuaTable)lua.GetPath(name)!;
        return [.. Enumerable.Range(1, table.Length).Select(i => table[(double)i])];
    }

    private static void CharacterRig(string name, Color color)
    {
        var rig = new SceneObject(name).AddComponent<NPCRenderController>();
        // Off while the profile is filled, so that enabling it again starts the rig with its light
        // list complete.
        rig.Enabled = false;
        rig.profile.pointLightData.isEnable = true;
        rig.profile.pointLightData.characterRenderPointDataList = [new CharacterRenderPointData { color = color }];
        rig.Enabled = true;
    }

    private static void WeaponRig()
    {
        var rig = new SceneObject("WeaponLighting").AddComponent<WeaponRenderController>();
        rig.Enabled = false;
        rig.profile.pointLightData.isEnable = true;
        rig.profile.pointLightData.weaponRenderPointDataList = [new WeaponRenderPointData { name = "Glint" }];
        rig.Enabled = true;
    }

    [Fact]
    public void A_script_registers_two_characters_swaps_a_weapon_and_reads_back_their_light_layers_and_rig_holders()
    {
        // The rigs exist before any character does, so the pairing by id has to work when the
        // character arrives second.
        CharacterRig("1_rig", new Color(1, 0, 0));
        CharacterRig("2_rig", new Color(0, 0, 1));
        WeaponRig();
        // Assigned without "local", as the next chunks need these names and a local would end with
        // its chunk.
        lua.DoString("""
            first, firstBlade = Character(1)
            second = Character(2)
            """);
        game.Host.Step(2);
        // The old weapon is destroyed and its successor built in the same chunk; the steps that
        // follow must leave the axe registered, not the dead blade.
        lua.DoString("""
            Object.Destroy(firstBlade)
            axe = Weapon(first, "Axe")
            """);
        game.Host.Step(2);
        // Each query returns an object and its layer. Objects are compared inside Lua, so only
        // numbers, booleans and one name cross over to C#.
        lua.DoString("""
            local root, layer = NPCRenderManager.ActiveNPCRootObject(1, false)
            local other, otherLayer = NPCRenderManager.ActiveNPCRootObject(2, false)
            layers = { layer, otherLayer }
            same = root == first and other == second
            holder = root.transform:Find("pointLights(AutoCreatedByCharacterRenderController)").name
            axeLayer = axe.transform:Find("Axe"):GetComponent("MeshRenderer").renderingLayerMask
            local weapon, weaponLayer = WeaponRenderManager.ActiveNPCRootObject()
            lit = { weapon == axe, weaponLayer, weapon.transform:Find("pointLights(AutoCreatedByWeaponRenderController)") ~= nil }
            """);

        // Two characters are present, so they take layers 4 and 8 and not the layer 1 of a lone
        // one.
        Assert.Equal([4.0, 8.0], Array("layers"));
        Assert.Equal(true, lua.GetPath("same"));
        Assert.Equal(NPCRenderDataPointLight.HolderName, lua.GetPath("holder"));
        // The weapon rig lights the new weapon on bit one plus its body's layer, 1 for a body that is not skinned.
        Assert.Equal(3.0, lua.GetPath("axeLayer"));
        // The weapon manager must name the axe, report the same layer as its renderer shows, and
        // have hung its light holder under the new weapon.
        Assert.Equal([true, 3.0, true], Array("lit"));
        // Failures that are only logged would otherwise go unnoticed, so an empty error list is
        // part of the result.
        Assert.Empty(game.Errors);
    }
}
