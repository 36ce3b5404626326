/*
 * Runs Lua scripts against live renderers, materials and a camera, then checks both what a script
 * returns and what the C# objects hold afterwards. The constructor calls PreInit before each test,
 * and a test hands its objects to Lua with SetPath before the script names them. An empty Errors
 * list at the end shows that no error was recorded on the way.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Rendering;

/// <summary>Scripts make and change materials and hand them to renderers.</summary>
public sealed class MaterialScriptTests : IDisposable
{
    private readonly LuaHostFixture game = new();

    public MaterialScriptTests() => game.Module.PreInit();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_script_makes_a_material_by_shader_name_sets_it_up_gives_it_to_a_renderer_and_reads_it_back()
    {
        var renderer = new SceneObject("Rock").AddComponent<MeshRenderer>();
        game.Lua.SetPath("rock", renderer);

        // One colour is set by property name and the other by property id, and both must read
        // back. Reading sharedMaterial gives Glow itself, while reading material gives an instance
        // with its own name.
        var results = game.Lua.DoString("""
            local material = Material.New("UI/Default", "Glow")
            local tint = ShaderPropertyIds.Of("_Tint")
            material:SetColor("_Color", Color.New(1, 0.5, 0, 1))
            material:SetColor(tint, Color.New(0, 0, 1, 1))
            material:EnableKeyword("UI_GRAY")
            material.renderQueue = 3100
            rock.sharedMaterial = material
            local drawn = rock.sharedMaterial
            return drawn.name, drawn.shaderName, drawn.renderQueue, drawn:GetColor("_Color").g, drawn:GetColor(tint).b,
                drawn:IsKeywordEnabled("UI_GRAY"), drawn:HasProperty("_Stencil"), rock.material.name
            """, "=material");

        // Values follow the order of the script's return list. Lua numbers arrive as doubles, so
        // the queue is compared with 3100.0.
        Assert.Equal(["Glow", BuiltinShaders.UIDefault, 3100.0, 0.5, 1.0, true, true, "Glow (Instance)"], results);
        Assert.Equal(new Color(1, 0.5f, 0, 1), renderer.SharedMaterial!.GetColor("_Color"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_script_places_values_on_one_renderer_and_sets_up_a_camera()
    {
        var renderer = new SceneObject("Rock").AddComponent<MeshRenderer>();
        var camera = new SceneObject("Main").AddComponent<Camera>();
        game.Lua.SetPath("rock", renderer);
        game.Lua.SetPath("camera", camera);

        var results = game.Lua.DoString("""
            local block = MaterialPropertyBlock.New()
            block:SetFloat("_Sway", 0.5)
            rock:SetPropertyBlock(block)
            camera.cullingMask = 1
            camera.fieldOfView = 40
            return rock.hasPropertyBlock, camera.cullingMask, camera.fieldOfView
            """, "=camera");

        Assert.Equal([true, 1.0, 40.0], results);
        var copy = new MaterialPropertyBlock();
        // GetPropertyBlock fills the block passed to it, so the value checked next comes from the
        // renderer and not from the script's own block.
        renderer.GetPropertyBlock(copy);
        Assert.Equal(0.5f, copy.GetFloat("_Sway"));
        Assert.Empty(game.Errors);
    }
}
