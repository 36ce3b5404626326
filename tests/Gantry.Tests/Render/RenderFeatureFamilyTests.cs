/*
 * Checks the features that give cameras blurred, copied or glitched screen textures by looking at
 * the render commands they produce. A test usually creates a camera, registers a setting for it
 * under a scene object in the shared registry, builds a frame and inspects the commands of that
 * camera's pass: temporary targets taken and returned, and blits with their shader, pass, source
 * and destination. Registration has to come before the frame is built, because the features look
 * up their setting while building it. Tests of the settings alone skip the frame and read the
 * values directly.
 */
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Scene;
using Gantry.Render;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;

namespace Gantry.Tests.Render;

/// <summary>
/// xUnit creates a new instance for each test case, so a case runs against its own host, which
/// Dispose releases afterwards.
/// </summary>
public sealed class RenderFeatureFamilyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// features are installed.
    /// </summary>
    public RenderFeatureFamilyTests() => FrameworkRenderFeatures.Install();

    public void Dispose() => host.Dispose();

    private RenderingSystem Rendering => RenderingSystem.For(host.Loop);

    private static UnionTextureManager Registry => UnionTextureManager.Instance;

    /// <summary>
    /// The role sits on a separate CameraPipelineData component, which is why the camera's scene
    /// object needs one before a test can tell a UI camera from a main one.
    /// </summary>
    private static EngineCamera NewCamera(string name, CameraRole role = CameraRole.Main)
    {
        var camera = new SceneObject(name).AddComponent<EngineCamera>();
        camera.SceneObject.AddComponent<CameraPipelineData>().Role = role;
        return camera;
    }

    /// <summary>
    /// Makes a setting that blurs the camera's colour into the texture named for the kind. Callers
    /// that need another target kind overwrite passTargetType before they register it.
    /// </summary>
    private static VurnBlurSetting Blur(UnionTextureConst.TextureType kind, int levels, float downscale)
    {
        var setting = new VurnBlurSetting
        {
            passSourceType = UnionTextureConst.RenderTargetType.CameraColorTarget,
            passTargetType = UnionTextureConst.RenderTargetType.Name,
            targets = UnionTextureConst.textureNameDict[kind],
            downscale = downscale,
        };
        // A kind without an entry in the event table keeps the event the setting was created with.
        if (UnionTextureConst.passEventDict.TryGetValue(kind, out var passEvent)) setting.passEvent = passEvent;
        // Full intensity and full blend make the running level count equal to the requested one,
        // so 3 levels give an iteration of 3.
        setting.SetIntensityAndIteration(levels, 1, 1);
        return setting;
    }

    /// <summary>
    /// Builds a new frame on each call, so it reflects the registrations at that moment. Single
    /// also fails the test if the camera has no pass or more than one.
    /// </summary>
    private IReadOnlyList<DrawCommand> CommandsOf(EngineCamera camera) => Rendering.BuildFrame().Passes.Single(pass => pass.Camera == camera).Commands;

    /// <summary>
    /// Precedence is by registration order: the last requester to register answers for the camera,
    /// and the earlier ones stay behind it as fallbacks.
    /// </summary>
    [Fact]
    public void The_newest_live_requester_wins_and_destroying_or_unregistering_it_hands_back_to_the_one_before()
    {
        var camera = NewCamera("Main");
        var (a, b) = (new SceneObject("A"), new SceneObject("B"));
        var (settingA, settingB) = (Blur(UnionTextureConst.TextureType.UIBlur, 1, 2), Blur(UnionTextureConst.TextureType.UIBlur, 2, 2));
        // A local function, so the registry is asked afresh at each assertion instead of once.
        VurnRenderPassSetting? Answer() => Registry.GetFeatureSetting(typeof(VurnBlurFeature), camera);

        Registry.RegisterTexture(a, UnionTextureConst.TextureType.UIBlur, camera, settingA);
        Registry.RegisterTexture(b, UnionTextureConst.TextureType.UIBlur, camera, settingB);
        Assert.Same(settingB, Answer());
        Registry.UnregisterTexture(b, UnionTextureConst.TextureType.UIBlur, camera);
        Assert.Same(settingA, Answer());
        // Registering b again makes it the newest. Passing null for a and then settingA moves a
        // back above b, which the next assertion confirms.
        Registry.RegisterTexture(b, UnionTextureConst.TextureType.UIBlur, camera, settingB);
        Registry.RegisterTexture(a, UnionTextureConst.TextureType.UIBlur, camera, null);
        Registry.RegisterTexture(a, UnionTextureConst.TextureType.UIBlur, camera, settingA);
        Assert.Same(settingA, Answer());

        // The destroyed object is not unregistered by hand, so the registry has to notice by
        // itself that its requester is gone and fall back to b.
        EngineObject.DestroyNow(a);
        Assert.Same(settingB, Answer());
        Assert.DoesNotContain(a, Registry.GetRegisterData(typeof(VurnBlurFeature), camera, false)!.goList);
        // Requests are kept per camera: a second camera with no request of its own gets no
        // setting.
        Assert.Null(Registry.GetFeatureSetting(typeof(VurnBlurFeature), NewCamera("Other")));
        // A null camera must be accepted without an exception; the test ends here, so only a throw
        // could fail it.
        Registry.RegisterTexture(b, UnionTextureConst.TextureType.UIBlur, null, settingB);
    }

    /// <summary>
    /// Traced for 3 levels at downscale 2 on a 1600x900 screen: level 0 is 800x450, level 1 is
    /// 400x225 and level 2 is 200x112, while the named target is halved once more to 100x56. Odd
    /// sizes round down.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    public void A_blur_takes_each_level_at_half_the_one_before_its_target_at_the_last_halved_again_and_gives_all_back(int levels, float downscale)
    {
        Rendering.SetScreenSize(1600, 900);
        var camera = NewCamera("Main");
        Registry.RegisterTexture(new SceneObject("Window"), UnionTextureConst.TextureType.UIBlur, camera, Blur(UnionTextureConst.TextureType.UIBlur, levels, downscale));

        var targets = CommandsOf(camera).OfType<TemporaryTargetCommand>().ToList();

        // The downscale applies once, to the first level; the levels after it are derived by
        // shifting, which halves and drops the remainder.
        var (width, height) = ((int)(1600 / downscale), (int)(900 / downscale));
        var expected = new List<(string, int, int)>();
        for (var level = 0; level < levels; level++)
        {
            // The last level has no down texture, only an up one, so 3 levels take five mip
            // textures and a single level takes one.
            if (level < levels - 1) expected.Add(($"_BlurMipDown{level}", width >> level, height >> level));
            expected.Add(($"_BlurMipUp{level}", width >> level, height >> level));
        }
        var taken = targets.Where(target => target.Taken).Select(target => (target.Name, target.Texture.Width, target.Texture.Height)).ToList();
        // The named target is taken before the mip chain, so it is checked apart and skipped in
        // the comparison that follows.
        Assert.Equal(("_UnionTextureUIBlur", width >> levels, height >> levels), taken[0]);
        Assert.Equal(expected, taken.Skip(1));
        // Both lists are sorted because only the pairing matters, not the order of return: each
        // name and size taken must be given back just as often.
        Assert.Equal(taken.Order(), targets.Where(target => !target.Taken).Select(target => (target.Name, target.Texture.Width, target.Texture.Height)).Order());
        // Arguments are evaluated left to right, so the frame is built first and the global is
        // read after that frame has bound it. Passes[0] is this camera's pass, as the test makes
        // only one camera.
        Assert.Same(Rendering.BuildFrame().Passes[0].Commands.OfType<TemporaryTargetCommand>().First().Texture.ColorTexture, ShaderGlobals.GetTexture("_UnionTextureUIBlur"));
        // Two blits with the bloom shader per level, so 3 levels give six.
        Assert.Equal(levels * 2, CommandsOf(camera).OfType<BlitCommand>().Count(blit => blit.Material.ShaderName == BuiltinShaders.Bloom));
    }

    /// <summary>
    /// The level count times the blend is handed out to x, y, z and w in turn, at most 1 each, and
    /// then scaled by the intensity. With 2 levels and a blend of 0.75 the total is 1.5, giving
    /// strengths 1 and 0.5. With 4 levels, blend 0.5 and intensity 0.5, two levels run at 0.5 each.
    /// A level that is only partly filled still runs, so 0.3 counts as one, and six levels stop at
    /// four.
    /// </summary>
    [Theory]
    [InlineData(2, 1f, 1f, 1f, 1f, 0f, 0f, 2)]
    [InlineData(2, 1f, 0.75f, 1f, 0.5f, 0f, 0f, 2)]
    [InlineData(4, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 2)]
    [InlineData(3, 1f, 0.1f, 0.3f, 0f, 0f, 0f, 1)]
    [InlineData(6, 1f, 1f, 1f, 1f, 1f, 1f, 4)]
    [InlineData(2, 1f, 0f, 0f, 0f, 0f, 0f, 0)]
    public void Levels_and_strengths_follow_the_level_count_times_the_blend(int levels, float intensity, float blend, float x, float y, float z, float w, int running)
    {
        var setting = new VurnBlurSetting();

        setting.SetIntensityAndIteration(levels, intensity, blend);

        Assert.Equal(running, setting.iteration);
        // Compared by distance, since the strengths are products of floats and may differ in the
        // last digits.
        Assert.True(Vector4.Distance(new Vector4(x, y, z, w), setting.blurIntensity) < 1e-5f, $"{setting.blurIntensity}");
    }

    /// <summary>
    /// The dirty flag tells whether a setting changed since it was last applied. Applying it clears
    /// the flag, and a setter raises it only when the new value differs.
    /// </summary>
    [Fact]
    public void A_setting_is_dirty_only_on_a_change_and_its_extra_target_names_become_aliases_without_the_main_one()
    {
        // "A" appears twice on purpose: the first name becomes the main target, and its repetition
        // must not come back as an alias.
        var setting = new VurnBlitSetting { targets = ["A", "B", "A", "C"], passTargetType = UnionTextureConst.RenderTargetType.Name, downscale = 1 };
        var pass = new VurnBlitPass();
        pass.ApplySetting(setting);

        Assert.False(setting.isDirty);
        Assert.Equal("A", ShaderPropertyIds.NameOf(pass.target.NameId));
        Assert.Equal(["B", "C"], pass.otherNamesID.Select(id => ShaderPropertyIds.NameOf(id)));
        (setting.targets, setting.downscale, setting.passEvent) = (["A", "B", "A", "C"], 1, setting.passEvent);
        // The array just assigned is a new object with equal names, so the targets are compared by
        // content and not by reference.
        Assert.False(setting.isDirty);
        setting.targets = null!;
        Assert.True(setting.isDirty);
        // Setting a single name must also drop the aliases B and C left from the earlier list.
        pass.SetTargetName(["Solo"]);
        Assert.Empty(pass.otherNamesID);
    }

    /// <summary>
    /// The setters clamp on assignment: downscale to 1 through 16 and iteration to 0 through 4. The
    /// lower bound of 1 keeps sizes divided by the downscale away from a division by zero.
    /// </summary>
    [Fact]
    public void Out_of_range_downscales_and_level_counts_are_clamped()
    {
        var setting = new VurnBlurSetting { downscale = 0, iteration = 9 };
        Assert.Equal((1f, 4), (setting.downscale, setting.iteration));
        setting.downscale = 100;
        setting.iteration = -2;
        Assert.Equal((16f, 0), (setting.downscale, setting.iteration));
    }

    /// <summary>
    /// The first row meets all three conditions: UI camera, linear flag set and a named target.
    /// Each other row breaks exactly one of them and must lose the conversion.
    /// </summary>
    [Theory]
    [InlineData(CameraRole.UI, true, UnionTextureConst.RenderTargetType.Name, true)]
    [InlineData(CameraRole.Main, true, UnionTextureConst.RenderTargetType.Name, false)]
    [InlineData(CameraRole.UI, true, UnionTextureConst.RenderTargetType.CameraColorTarget, false)]
    [InlineData(CameraRole.UI, false, UnionTextureConst.RenderTargetType.Name, false)]
    public void Only_the_first_copy_of_a_UI_camera_blur_into_a_named_texture_of_a_linear_project_reads_gamma_as_linear(
        CameraRole role, bool linear, UnionTextureConst.RenderTargetType targetKind, bool converts)
    {
        // The flag is static and not tied to the host, so each row sets it explicitly, false
        // included, before a frame is built.
        ScriptableRenderer.CovertToGammaBeforeUI = linear;
        var camera = NewCamera("Camera", role);
        var setting = Blur(UnionTextureConst.TextureType.UIBlur, 2, 2);
        setting.passTargetType = targetKind;
        Registry.RegisterTexture(new SceneObject("Window"), UnionTextureConst.TextureType.UIBlur, camera, setting);

        var copies = CommandsOf(camera).OfType<BlitCommand>().Select(blit => blit.Material.Keywords.Contains(BuiltinShaders.SrgbToLinearKeyword)).ToList();

        // Two levels make four blits. Only the first reads the camera's own colour, so converting
        // in a later one would apply the curve twice.
        Assert.Equal([converts, false, false, false], copies);
    }

    /// <summary>
    /// The feature is installed for both cameras but adds its blit only where a setting is
    /// registered. Its absence is checked before registration and again on the second camera.
    /// </summary>
    [Fact]
    public void The_glitch_copy_runs_only_for_a_camera_with_a_registered_setting_and_in_place_on_its_colour()
    {
        var camera = NewCamera("Main");
        var other = NewCamera("Other");
        // Capture starts before the first frame, so an error logged while the feature has no
        // setting would also fail the last assertion.
        using var log = EngineLog.Capture();
        Assert.DoesNotContain(CommandsOf(camera), command => command is BlitCommand);

        var setting = new VurnGlitchSetting
        {
            passSourceType = UnionTextureConst.RenderTargetType.CameraColorTarget,
            passTargetType = UnionTextureConst.RenderTargetType.CameraColorTarget,
            downscale = 1,
            passEvent = RenderPassEvent.BeforeRenderingPostProcessing,
        };
        // Registers by feature type instead of texture kind, as this effect fills no named texture
        // that others could ask for.
        Registry.RegisterFeatureSetting(new SceneObject("Glitch"), typeof(VurnGlitchFeature), camera, setting);

        var glitch = CommandsOf(camera).OfType<BlitCommand>().Single();
        // The fallback of 0 differs from the expected 8, so a material lacking the property fails
        // the test.
        Assert.Equal((BuiltinShaders.UIGlitch, 8f), (glitch.Material.ShaderName, glitch.Material.FloatOr("_Pitch", 0)));
        // A null source or destination on a blit stands for the camera's own colour target, which
        // the setting names for both ends.
        Assert.Equal((null, null), (glitch.Source, glitch.Destination));
        Assert.DoesNotContain(CommandsOf(other), command => command is BlitCommand);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// CurrentActive is resolved against whatever target is bound when the pass's turn comes, not
    /// against the camera's colour.
    /// </summary>
    [Fact]
    public void A_current_target_kind_follows_the_target_an_earlier_pass_switched_to_at_configure_time()
    {
        var camera = NewCamera("Main");
        // This list takes a 64x32 texture and leaves it bound, so the glitch pass must find it as
        // the active target.
        var switching = new CommandList();
        var offscreen = ShaderPropertyIds.Of("_Offscreen");
        switching.GetTemporaryRT(offscreen, new TextureDescriptor(64, 32));
        switching.SetRenderTarget(offscreen);
        Rendering.PipelineAsset.DefaultRenderer.AddFeature(new OneListFeature(switching));
        var setting = new VurnGlitchSetting
        {
            passSourceType = UnionTextureConst.RenderTargetType.CurrentActive,
            passTargetType = UnionTextureConst.RenderTargetType.CurrentActive,
            downscale = 1,
            passEvent = RenderPassEvent.BeforeRenderingTransparents,
        };
        Registry.RegisterFeatureSetting(new SceneObject("Glitch"), typeof(VurnGlitchFeature), camera, setting);

        var glitch = CommandsOf(camera).OfType<BlitCommand>().Single();

        // A null here would mean the camera's own target, so the copy has to report the offscreen
        // texture at both ends.
        Assert.Equal(("_Offscreen", "_Offscreen"), (glitch.Source!.Name, glitch.Destination!.Name));
    }

    /// <summary>
    /// One request leads to two copies: the opaque colour copy under _CameraOpaqueTexture and the
    /// requested one under the name of its kind.
    /// </summary>
    [Fact]
    public void A_copy_request_makes_the_opaque_colour_copy_and_a_named_copy_fills_its_texture()
    {
        var camera = NewCamera("Main");
        var setting = new VurnBlitSetting
        {
            passSourceType = UnionTextureConst.RenderTargetType.CameraColorTarget,
            passTargetType = UnionTextureConst.RenderTargetType.Name,
            targets = UnionTextureConst.textureNameDict[UnionTextureConst.TextureType.UI],
            passEvent = UnionTextureConst.passEventDict[UnionTextureConst.TextureType.UI],
            downscale = 1,
        };
        Registry.RegisterTexture(new SceneObject("Glitchy window"), UnionTextureConst.TextureType.UI, camera, setting);

        var blits = CommandsOf(camera).OfType<BlitCommand>().ToList();

        Assert.Equal(2, blits.Count);
        Assert.NotNull(ShaderGlobals.GetTexture("_CameraOpaqueTexture"));
        // The second blit is the named copy; the texture it writes must be the very object that
        // shaders read through the global.
        Assert.Same(blits[1].Destination!.ColorTexture, ShaderGlobals.GetTexture("_UnionTextureUI"));
    }

    /// <summary>
    /// A blit whose material was made for an unknown shader name must leave no command in the
    /// frame, while a pass whose shader exists gets its material on construction.
    /// </summary>
    [Fact]
    public void A_pass_whose_shader_is_missing_copies_nothing()
    {
        var camera = NewCamera("Main");
        var pass = new ReflectionBlurPass();
        Assert.Equal(BuiltinShaders.DepthFilter, pass.blurMat!.ShaderName);
        var commands = new CommandList();
        commands.Blit(RenderTargetIdentifier.CameraTarget, RenderTargetIdentifier.CameraTarget, VurnTextureUtils.InitMaterial("No/Such/Shader"), 0);
        Rendering.PipelineAsset.DefaultRenderer.AddFeature(new OneListFeature(commands));

        Assert.DoesNotContain(CommandsOf(camera), command => command is BlitCommand);
    }

    /// <summary>
    /// Each repetition is a pair of passes 2 and 3, so three repetitions sit between the opening
    /// passes 0 and 1 and a closing copy. The blur size grows by a factor of 1.2 each time: 0.1,
    /// 0.12, 0.144.
    /// </summary>
    [Fact]
    public void The_reflection_blur_widens_each_repetition_by_a_fifth_and_copies_back_into_the_camera()
    {
        var camera = NewCamera("Reflection");
        // The reflection blur is looked for on the reflection renderer, so the camera has to be
        // switched to it before its frame is built.
        camera.GetComponent<CameraPipelineData>()!.RendererIndex = RenderPipelineAsset.ReflectionRendererIndex;
        var setting = new ReflectionBlurSetting
        {
            passSourceType = UnionTextureConst.RenderTargetType.CameraColorTarget,
            passTargetType = UnionTextureConst.RenderTargetType.CameraColorTarget,
            passEvent = UnionTextureConst.passEventDict[UnionTextureConst.TextureType.ReflectBlur],
            blurPasses = 3,
            intensity = 0.1f,
            downsample = 2,
        };
        Registry.RegisterTexture(new SceneObject("Water"), UnionTextureConst.TextureType.ReflectBlur, camera, setting);

        var blits = CommandsOf(camera).OfType<BlitCommand>().ToList();

        Assert.Equal([0, 1, 2, 3, 2, 3, 2, 3, 0], blits.Select(blit => blit.Pass));
        float[] sizes = [.. blits.Where(blit => blit.Pass == 2).Select(blit => blit.Material.FloatOr("_BlurSize", 0))];
        Assert.Equal([0.1f, 0.12f, 0.144f], sizes, (x, y) => MathF.Abs(x - y) < 1e-5f);
        // The closing blit uses the plain copy shader, and its null destination is the camera's
        // colour target.
        Assert.Equal((null, BuiltinShaders.Blit), (blits[^1].Destination, blits[^1].Material.ShaderName));
        // A downsample of 2 halves the 1280x720 camera texture.
        Assert.Equal((640, 360), (blits[0].Destination!.Width, blits[0].Destination!.Height));
    }

    /// <summary>
    /// The UI image only names the blur shader; the texture must reach its material through the
    /// global that the blur binds while frames run.
    /// </summary>
    [Fact]
    public void A_UI_image_with_the_blur_shader_draws_the_blur_texture_of_the_frame_before()
    {
        Gantry.Runtime.FrameworkTypes.Register();
        var camera = NewCamera("Main");
        var canvasObject = new SceneObject("Canvas", withRect: true);
        var canvas = canvasObject.AddComponent<Engine.UI.Canvases.Canvas>();
        (canvas.RenderMode, canvas.WorldCamera) = (Engine.UI.Canvases.CanvasRenderMode.ScreenSpaceCamera, camera);
        var view = new SceneObject("View", withRect: true);
        view.Transform.SetParent(canvasObject.Transform, keepWorldPose: false);
        view.AddComponent<Engine.UI.Image>().Material = new Material(ScreenTextureShaders.UIBlurName);
        Registry.RegisterTexture(new SceneObject("Window"), UnionTextureConst.TextureType.UIBlur, camera, Blur(UnionTextureConst.TextureType.UIBlur, 2, 2));

        // Several frames are needed because the image samples a blur from an earlier frame, which
        // does not exist while the first one is built.
        host.Step(3);

        // Reads the frame the host rendered last instead of building another, so the targets and
        // the drawn material belong to the same frame.
        var commands = RenderingSystem.For(host.Loop).LastFrame!.Passes.Single(pass => pass.Camera == camera).Commands;
        var drawn = commands.OfType<DrawMeshCommand>().Single(mesh => mesh.Material.ShaderName == ScreenTextureShaders.UIBlurName);
        Assert.Same(commands.OfType<TemporaryTargetCommand>().First(t => t.Name == "_UnionTextureUIBlur").Texture.ColorTexture,
            drawn.Material.Properties["_UnionTextureUIBlur"].Texture);
    }

    /// <summary>
    /// Puts a prepared command list into the renderer as a feature. The list is shared and a new
    /// pass is enqueued for each camera setup, so the same commands are replayed each time.
    /// </summary>
    private sealed class OneListFeature(CommandList commands) : ScriptableRendererFeature
    {
        public override void Create()
        {
        }

        public override void AddRenderPasses(ScriptableRenderer renderer, RenderingData renderingData) => renderer.EnqueuePass(new Pass(commands));

        private sealed class Pass(CommandList commands) : ScriptableRenderPass
        {
            public override void Execute(RenderContext context, RenderingData renderingData) => context.ExecuteCommandList(commands);
        }
    }
}
