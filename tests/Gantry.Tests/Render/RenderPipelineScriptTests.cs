/*
 * Drives the render pipeline from Lua and checks the frames that come out. C# objects are placed
 * in Lua globals, a script changes settings through the bound classes, and the results come back
 * either as script return values or as commands in the camera's pass. The fixture supplies the Lua
 * state and the host and gathers the errors that the tests inspect at the end.
 */
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Scene;
using Gantry.Render;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Render;

/// <summary>Scripts pull the pipeline's levers, hold features on and ask for screen textures.</summary>
public sealed class RenderPipelineScriptTests : IDisposable
{
    private readonly LuaHostFixture game = new();

    /// <summary>
    /// The module's PreInit comes first, then the features are installed, so both are ready before
    /// a test runs its first script.
    /// </summary>
    public RenderPipelineScriptTests()
    {
        game.Module.PreInit();
        FrameworkRenderFeatures.Install();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Covers three script calls in one frame: the scale request of 3.5 is held at 2, a feature
    /// stays on while one holder remains, and a blur is written back into the camera.
    /// </summary>
    [Fact]
    public void A_script_clamps_the_render_scale_holds_a_feature_with_two_holders_and_asks_for_an_opaque_blur()
    {
        var camera = new SceneObject("Main").AddComponent<Camera>();
        var outline = new RenderObjectsFeature { Name = "Outline" };
        // The feature starts switched off, so finding it active later proves that the holders
        // switched it on.
        outline.SetActive(false);
        RenderingSystem.Current.PipelineAsset.DefaultRenderer.AddFeature(outline);
        game.Lua.SetPath("camera", camera);
        game.Lua.SetPath("owner", new SceneObject("Blurred backdrop"));

        // Two separate tables serve as holders. Releasing the first leaves the second in place, so
        // the feature must stay active.
        var results = game.Lua.DoString("""
            RenderPipelineUtils.SetRenderScale(3.5)
            local scale = RenderPipelineUtils.GetRenderScale()
            local features = FeatureActiveManager.Instance
            local first, second = {}, {}
            features:RegisterFeature("Outline", first)
            features:RegisterFeature("Outline", second)
            features:UnregisterFeature("Outline", first)
            local setting = VurnBlurSetting.New()
            setting.passSourceType = RenderTargetType.CameraColorTarget
            setting.passTargetType = RenderTargetType.CameraColorTarget
            setting.downscale = 2
            setting.passEvent = 555
            setting:SetIntensityAndIteration(2, 1, 1)
            UnionTextureManager.Instance:RegisterTexture(owner, TextureType.OpaqueBlur, camera, setting)
            return scale, setting.iteration
            """, "=levers");

        // Lua numbers arrive as doubles, hence 2.0 even for the integer level count.
        Assert.Equal([2.0, 2.0], results);
        Assert.True(outline.IsActive);
        // Releasing with a nil holder must not raise an error, which the empty error list at the
        // end confirms.
        game.Lua.DoString("""FeatureActiveManager.Instance:UnregisterFeature("Outline", nil)""", "=none");
        var frame = RenderingSystem.Current.BuildFrame();
        var commands = frame.Passes.Single(pass => pass.Camera == camera).Commands;
        // The script assigned the bare number 555, and the pass must be scheduled at exactly that
        // event.
        Assert.Equal(555, commands.OfType<PipelinePassCommand>().Single(pass => pass.PassName == nameof(VurnBlurPass)).Event);
        // Render scale 2 doubles the camera texture; downscale 2 halves it again for the first level.
        Assert.Equal((1280, 720), commands.OfType<TemporaryTargetCommand>().Where(t => t.Name == "_BlurMipUp0").Select(t => (t.Texture.Width, t.Texture.Height)).First());
        // The target kind is the camera's colour, so the last blit has a null destination instead
        // of a named texture.
        Assert.Null(commands.OfType<BlitCommand>().Last().Destination);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The trigger and the warm-up share one test because the steps that drive the warm-up also
    /// render the frames in which the blur must appear.
    /// </summary>
    [Fact]
    public void A_script_enables_an_opaque_blur_trigger_and_polls_a_shader_warm_up_until_it_completes()
    {
        Gantry.Cameras.BaseCameraManager.Instance!.Init();
        var main = Gantry.Cameras.BaseCameraManager.Instance.mainCamera!;
        // The record lists one shader with two keyword sets. It has to be written before the packs
        // are indexed, or the warm-up would not find it.
        game.AddPackagedFile(Gantry.Render.Shaders.ShaderModule.VariantsRecordPath, path => File.WriteAllText(path, """
            { "dict": { "Gantry/Lit": { "shaderName": "Gantry/Lit", "keywordsCollection": [ { "keywords": ["A"] }, { "keywords": ["B"] } ] } } }
            """));
        game.IndexPacks();

        // The holder is inactive while its trigger is configured, so the kind and level count are
        // in place when activation registers it. Completion is asked right after the start and
        // must still be false.
        var results = game.Lua.DoString("""
            local holder = GameObject.New("Backdrop")
            holder:SetActive(false)
            local trigger = holder:AddComponent("UnionTextureTriggerBlur")
            trigger.currTextureType = TextureType.OpaqueBlur
            trigger.iteration = 3
            holder:SetActive(true)
            ShaderModule.Instance:SetWarmupParams(1, 1)
            ShaderModule.Instance:WarmupShaders()
            warmup = { trigger = trigger }
            return trigger.IsRegistered, trigger:GetSetting().passEvent, ShaderModule.Instance:IsWarmupCompleted()
            """, "=trigger");
        // Steps the host until the warm-up reports completion. If it never does, the count ends at
        // 101 and fails the range check below, so the test cannot hang.
        var polls = 0;
        while (!(bool)game.Eval("ShaderModule.Instance:IsWarmupCompleted()")! && polls++ < 100) game.Host.Step();

        Assert.Equal([true, 400.0, false], results);
        var commands = RenderingSystem.Current.LastFrame!.Passes.Single(pass => pass.Camera == main).Commands;
        Assert.Contains(commands, command => command is PipelinePassCommand { PassName: nameof(VurnBlurPass) });
        Assert.Equal(3, ((VurnBlurSetting)UnionTextureManager.Instance.GetFeatureSetting(typeof(VurnBlurFeature), main)!).iteration);
        Assert.InRange(polls, 1, 99);
        Assert.Equal(game.Eval("ShaderModule.Instance:warmupTotalCount()"), game.Eval("ShaderModule.Instance:warmupDoneCount()"));
        // Without shader bundles the loads fail (logged) and the record's shaders come from the engine.
        Assert.All(game.Errors, error => Assert.StartsWith("Load failed [res/shaders/", error, StringComparison.Ordinal));
    }
}
