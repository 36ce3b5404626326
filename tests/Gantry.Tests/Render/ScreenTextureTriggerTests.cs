/*
 * Tests the components that request screen textures while they are enabled. Enabling a trigger
 * registers its setting with the shared registry for a camera, and disabling it withdraws the
 * setting, for blurs after a fade-out. The fade progress is one static value shared by the blur
 * triggers, so it is reset before each test. Time passes only through host steps of a sixtieth of
 * a second, which makes the fades repeatable.
 */
using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Render;
using Gantry.Runtime;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;
using TextureType = Gantry.Render.UnionTextureConst.TextureType;

namespace Gantry.Tests.Render;

public sealed class ScreenTextureTriggerTests : IDisposable
{
    /// <summary>
    /// Seconds per step; the host gets the same value, so StepSeconds can turn a duration into a
    /// number of frames.
    /// </summary>
    private const float Frame = 1f / 60;

    private readonly HeadlessHost host = new(Frame);
    private readonly EngineCamera main;

    /// <summary>
    /// The camera manager must be initialised before its main camera can be read. The blend
    /// progress is static and would otherwise carry over from an earlier test.
    /// </summary>
    public ScreenTextureTriggerTests()
    {
        FrameworkRenderFeatures.Install();
        BaseCameraManager.Instance!.Init();
        main = BaseCameraManager.Instance.mainCamera!;
        UnionTextureTriggerBlur._curBlendProgress = 0;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds the component to an inactive object so that it is configured before it is enabled. On
    /// an active object it would register with default values first.
    /// </summary>
    private static T Trigger<T>(string owner, Action<T>? set = null) where T : UnionTextureTrigger, new()
    {
        var holder = new SceneObject(owner);
        holder.SetActive(false);
        var trigger = holder.AddComponent<T>();
        set?.Invoke(trigger);
        holder.SetActive(true);
        return trigger;
    }

    private static VurnRenderPassSetting? Answer(Type feature, EngineCamera camera) => UnionTextureManager.Instance.GetFeatureSetting(feature, camera);

    /// <summary>
    /// Rounding avoids losing a frame to float error: 0.5 seconds is 30 steps and 0.15 is 9.
    /// </summary>
    private void StepSeconds(float seconds) => host.Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// The fade-out takes 0.3 seconds, or 18 steps. After 12 steps the last owner is still
    /// registered and still draws; after 21 it is gone.
    /// </summary>
    [Fact]
    public void With_two_owners_the_texture_is_asked_for_while_either_is_enabled_and_goes_one_fade_out_after_the_last()
    {
        void Fading(UnionTextureTriggerBlur trigger)
        {
            trigger.currTextureType = TextureType.OpaqueBlur;
            // X is the fade-in time and Y the fade-out time, both in seconds.
            trigger.fadeDuration = new Vector2(0.5f, 0.3f);
        }
        var first = Trigger<UnionTextureTriggerBlur>("First", Fading);
        var second = Trigger<UnionTextureTriggerBlur>("Second", Fading);
        host.Step();
        Assert.Same(second.GetSetting(), Answer(typeof(VurnBlurFeature), main));

        second.Enabled = false;
        // Longer than the second owner's fade-out, so its request has gone and the first owner
        // answers again.
        StepSeconds(0.5f);
        Assert.Same(first.GetSetting(), Answer(typeof(VurnBlurFeature), main));
        first.Enabled = false;
        StepSeconds(0.2f);
        Assert.True(first.IsRegistered);
        Assert.Same(first.GetSetting(), Answer(typeof(VurnBlurFeature), main));
        Assert.Contains(RenderingSystem.For(host.Loop).LastFrame!.Passes.Single(pass => pass.Camera == main).Commands,
            command => command is PipelinePassCommand { PassName: nameof(VurnBlurPass) });

        StepSeconds(0.15f);
        Assert.False(first.IsRegistered);
        Assert.Null(Answer(typeof(VurnBlurFeature), main));
    }

    /// <summary>
    /// Checks both directions of the fade. Progress moves towards 1 while enabled and back while
    /// disabled, and enabling midway carries on from where it stands.
    /// </summary>
    [Fact]
    public void A_fade_in_reaches_the_full_blur_and_downscale_over_its_time_and_a_re_enable_during_the_fade_out_goes_on_from_the_shared_progress()
    {
        var trigger = Trigger<UnionTextureTriggerBlur>("Blur", blur =>
        {
            blur.currTextureType = TextureType.UIBlur;
            blur.fadeDuration = new Vector2(0.5f, 0.5f);
            blur.Downscale = 3;
            blur.tintColor = new Engine.Core.Color(0, 0.5f, 1, 1);
        });
        var setting = (VurnBlurSetting)trigger.GetSetting();

        StepSeconds(0.25f);
        var halfway = UnionTextureTriggerBlur._curBlendProgress;
        // The range is wide because only being clearly between the ends matters, not the exact
        // shape of the curve.
        Assert.InRange(halfway, 0.05f, 0.95f);
        // The downscale is blended too, from 1 with no blur to the requested 3.
        Assert.InRange(setting.downscale, 1.05f, 2.95f);
        // Together with the first 15 steps this makes 33, three more than the fade-in of 30 needs,
        // so progress must have stopped at exactly 1.
        StepSeconds(0.3f);
        Assert.Equal(1, UnionTextureTriggerBlur._curBlendProgress);
        Assert.Equal((3f, 2, new Vector4(1, 1, 0, 0)), (setting.downscale, setting.iteration, setting.blurIntensity));
        Assert.Equal(new Engine.Core.Color(0, 0.5f, 1, 1), setting.tintColor);

        trigger.Enabled = false;
        StepSeconds(0.25f);
        var fadedTo = UnionTextureTriggerBlur._curBlendProgress;
        Assert.InRange(fadedTo, 0.05f, 0.95f);
        trigger.Enabled = true;
        Assert.True(trigger.IsRegistered);
        host.Step();
        // A restart from zero would fall below the value reached during the fade-out.
        Assert.InRange(UnionTextureTriggerBlur._curBlendProgress, fadedTo, 1);
        StepSeconds(0.6f);
        Assert.Same(setting, Answer(typeof(VurnBlurFeature), main));
        Assert.Equal(1, UnionTextureTriggerBlur._curBlendProgress);
    }

    /// <summary>
    /// The fade-out of two seconds would normally keep the trigger registered, but no more frames
    /// can be expected once the application quits.
    /// </summary>
    [Fact]
    public void Disabling_while_the_application_quits_unregisters_at_once()
    {
        var trigger = Trigger<UnionTextureTriggerBlur>("Blur", blur => blur.fadeDuration = new Vector2(0, 2));
        host.Step();

        CoreRunner.isQuitApplication = true;
        try
        {
            trigger.Enabled = false;
            Assert.False(trigger.IsRegistered);
        }
        finally
        {
            // The flag is static, so it is restored even if the assertion fails; other tests would
            // otherwise run as if quitting.
            CoreRunner.isQuitApplication = false;
        }
    }

    /// <summary>
    /// Columns are the trigger class, the kind asked for, the kind kept, the target names and the
    /// pass event. For the camera blur, 555 already includes the offset of 5 that the test sets, so
    /// its base is 550.
    /// </summary>
    public static TheoryData<string, TextureType, TextureType, string[], int> Kinds => new()
    {
        { "3D", TextureType.UIBlur, TextureType.Opaque, [], 400 },
        { "blur", TextureType.OpaqueBlur, TextureType.OpaqueBlur, [], 400 },
        { "blur", TextureType.UI, TextureType.UI, ["_UnionTextureUI"], 470 },
        { "blur", TextureType.UIBlur, TextureType.UIBlur, ["_UnionTextureUIBlur"], 471 },
        { "blur camera", TextureType.UIBlur, TextureType.OpaqueBlur, [], 555 },
        { "reflect", TextureType.Opaque, TextureType.ReflectBlur, ["_PlaneReflection_ColorRT"], 520 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_trigger_corrects_a_kind_its_class_does_not_offer_and_takes_the_kind_s_targets_and_event(string kind, TextureType asked, TextureType kept, string[] targets, int passEvent)
    {
        UnionTextureTrigger trigger = kind switch
        {
            "3D" => Trigger<UnionTextureTrigger3D>(kind, t => t.currTextureType = asked),
            "blur" => Trigger<UnionTextureTriggerBlur>(kind, t => t.currTextureType = asked),
            "blur camera" => Trigger<UnionTextureTriggerBlurCamera>(kind, t => (t.currTextureType, t.passEventOffset) = (asked, 5)),
            _ => Trigger<ReflectBlurTrigger>(kind, t => t.currTextureType = asked),
        };

        // Called directly, so the corrected values can be read without stepping a frame.
        trigger.UpdateSetting();

        Assert.Equal(kept, trigger.currTextureType);
        Assert.Equal(targets, trigger.GetSetting().targets);
        Assert.Equal(passEvent, trigger.GetSetting().passEvent);
    }

    /// <summary>
    /// The setting's type follows the kind: the plain UI kind makes a blur trigger register a copy
    /// with the blit feature instead of the blur feature.
    /// </summary>
    [Fact]
    public void A_blur_trigger_asking_for_the_plain_UI_copy_gets_the_copy_bound_under_its_name()
    {
        var trigger = Trigger<UnionTextureTriggerBlur>("Glitch", blur => (blur.currTextureType, blur.Downscale) = (TextureType.UI, 1));

        host.Step();

        Assert.IsType<VurnBlitSetting>(Answer(typeof(VurnBlitFeature), main));
        var commands = RenderingSystem.For(host.Loop).LastFrame!.Passes.Single(pass => pass.Camera == main).Commands;
        Assert.Contains(commands, command => command is PipelinePassCommand { PassName: nameof(VurnBlitPass), Event: 470 });
        Assert.NotNull(ShaderGlobals.GetTexture("_UnionTextureUI"));
        trigger.Enabled = false;
        // No frame runs between disabling and this check, so the copy is withdrawn at once,
        // without a fade.
        Assert.Null(Answer(typeof(VurnBlitFeature), main));
    }

    /// <summary>
    /// The reflection camera does not exist when the trigger is enabled, so registration has to
    /// wait for a later frame. That is why the camera is null before the step and set after it.
    /// </summary>
    [Fact]
    public void A_reflection_blur_registers_on_the_reflection_camera_once_it_is_made_and_leaves_it_when_disabled()
    {
        var floor = new SceneObject("Floor");
        var reflection = floor.AddComponent<PlaneReflection>();
        var blur = floor.AddComponent<ReflectBlurTrigger>();
        Assert.Null(blur.currentReflectCamera);

        host.Step();

        var camera = reflection.GetReflectionCamera()!;
        Assert.Same(camera, blur.currentReflectCamera);
        Assert.IsType<ReflectionBlurSetting>(Answer(typeof(ReflectionBlurFeature), camera));
        blur.Enabled = false;
        // Withdrawn straight away, again with no step in between.
        Assert.Null(Answer(typeof(ReflectionBlurFeature), camera));
    }
}
