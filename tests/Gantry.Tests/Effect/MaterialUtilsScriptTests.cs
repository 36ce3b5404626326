/*
 * Calls MaterialUtils from Lua and verifies the outcome from C#. The constructor registers the
 * bindings before any script runs, then hands Lua a renderer with the materials Skin and Body. The
 * test leaves its results in Lua globals, which C# reads back with GetPath and compares with the
 * renderer, the texture loader and the tweened values.
 */
using Gantry.Effect;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Companions;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Effect;

/// <summary>What scripts reach of the material facade, on the real interpreter over a built game.</summary>
public sealed class MaterialUtilsScriptTests : IDisposable
{
    private readonly LoaderFixture game = new();
    private readonly LuaState lua = new();
    private readonly MeshRenderer renderer = new SceneObject("Model").AddComponent<MeshRenderer>();

    public MaterialUtilsScriptTests()
    {
        lua.RegisterAllBindings();
        renderer.SharedMaterials = [new Material("UI/Default", "Skin"), new Material("UI/Default", "Body")];
        lua.SetPath("renderer", renderer);
    }

    public void Dispose()
    {
        lua.Dispose();
        game.Dispose();
    }

    [Fact]
    public void A_script_creates_finds_tweens_and_swaps_textures_without_an_error_reaching_it()
    {
        // The callbacks add 1 and 10, so the final total shows which of them ran: only the tween
        // on a real material and property may count. The lookup for Bod must not match Body by its
        // beginning.
        lua.DoString("""
            calls = 0
            made = MaterialUtils.CreateMaterial("No/Such/Shader")
            body = MaterialUtils.GetRendererMaterialByName(renderer, "Body (Instance)", false)
            missing = MaterialUtils.GetRendererMaterialByName(renderer, "Bod")
            MaterialUtils.TweenFloat(body, "_Stencil", 4, 0.5, function() calls = calls + 1 end)
            MaterialUtils.TweenFloat(nil, "_Stencil", 4, 0.5, function() calls = calls + 10 end)
            MaterialUtils.TweenFloat(body, "_NotThere", 4, 0.5)
            MaterialUtils.ChangeTextureByName(renderer, body, "ui/common/bg.png", "_Detail")
            MaterialUtils.ChangeTextureByName(renderer, body, "ui/common/bg.png", "_Detail")
            """, "materials");
        var companion = renderer.GetComponent<CommonLoadCompanion>()!;
        var loader = companion.GetLoader("ui/common/bg.png")!;
        var body = (Material)lua.GetPath("body")!;

        Assert.Equal(BuiltinShaders.Error, ((Material)lua.GetPath("made")!).ShaderName);
        Assert.Same(renderer.Materials[1], body);
        Assert.Null(lua.GetPath("missing"));
        // The same texture was set twice on the same material, yet the loader is held only once.
        Assert.Equal(("bg", 1), (body.GetTexture("_Detail")!.Name, loader.RefCount));

        // Eight frames of a tenth of a second outlast the 0.5 second tween.
        game.Host.Step(8);
        Assert.Equal(4f, body.GetFloat("_Stencil"));
        Assert.Equal(1.0, lua.GetPath("calls"));

        // Only the first call has something to release. A path that was never loaded and a nil
        // renderer must pass without an error.
        lua.DoString("""
            MaterialUtils.UnloadTextureByPath(renderer, "ui/common/bg.png")
            MaterialUtils.UnloadTextureByPath(renderer, "ui/common/never.png")
            MaterialUtils.UnloadTextureByPath(nil, "ui/common/bg.png")
            """, "unload");
        Assert.Equal(0, loader.RefCount);
        Assert.Null(companion.GetLoader("ui/common/bg.png"));
    }
}
