/*
 * Blurs the colour target of the camera it runs on and writes the result back to it. The setting
 * holds the values and clamps the two counts; the pass reads them at each execution. Execute
 * records everything into one command list: a reduced copy of the colour, an optional distance
 * filter, the blur repetitions between two temporary textures, and the copy back. It then submits
 * the list and releases it.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Render;

/// <summary>The reflection-blur member, on the planar reflection's camera: blurs that camera's colour in place.</summary>
public sealed class ReflectionBlurFeature : VurnRenderFeature<ReflectionBlurPass, ReflectionBlurSetting>;

/// <summary>What the reflection blur reads every execution; the trigger copies its own values in.</summary>
public sealed class ReflectionBlurSetting : VurnRenderPassSetting
{
    private int blurPassCount = 1;
    private int downsampleBy = 1;

    /// <summary>Stored only: the pass runs at the base setting's event.</summary>
    public int renderPassEvent { get; set; } = RenderPassEvent.AfterRenderingTransparents;

    /// <summary>Ping-pong repetitions, at least 1.</summary>
    public int blurPasses
    {
        // At least one repetition is needed because only the blur loop fills the texture that is
        // copied back to the camera.
        get => blurPassCount;
        set => blurPassCount = Math.Max(1, value);
    }

    public float intensity { get; set; } = 0.1f;

    /// <summary>Integer divisor of the working textures' size, at least 1.</summary>
    public int downsample
    {
        // Used as a divisor in Execute, so the lower bound rules out division by zero.
        get => downsampleBy;
        set => downsampleBy = Math.Max(1, value);
    }

    public float depthBlurStrength { get; set; } = 10;

    public Color tintColor { get; set; } = Color.White;

    public bool distanceBlur { get; set; } = true;
}

/// <summary>Cuts the camera's colour out, optionally filters by distance, blurs it in ping-pong repetitions that widen by 1.2 each and copies it back.</summary>
public sealed class ReflectionBlurPass : VurnRenderPass<ReflectionBlurSetting>
{
    private const string DistanceBlurKeyword = "_DISTANCE_BLUR";
    private static readonly int cutColor = ShaderPropertyIds.Of("_CutColorRT");
    private static readonly int depthFilter = ShaderPropertyIds.Of("_DepthFileterTex");
    private static readonly int ping = ShaderPropertyIds.Of("_ReflcetBlurShadowmapPing");
    private static readonly int pong = ShaderPropertyIds.Of("_ReflcetBlurShadowmapPong");

    public ReflectionBlurPass() => InitMaterial();

    public Material? blurMat { get; private set; }

    public void InitMaterial() => blurMat = VurnTextureUtils.InitMaterial(BuiltinShaders.DepthFilter);

    /// <summary>
    /// Nothing to prepare: Execute requests its own temporary textures.
    /// </summary>
    public override void OnBeforeConfigureTarget(CommandList commands)
    {
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        // Without a material or a setting nothing is recorded, and the camera's colour stays
        // unblurred.
        if (blurMat is not { } material || currentSetting is not { } setting) return;
        var camera = RenderTargetIdentifier.CameraTarget;
        var commands = CommandList.Get(nameof(ReflectionBlurFeature));
        // A 1920 by 1080 target with downsample 2 gives 960 by 540. These textures only hold
        // colour, so they carry no depth.
        var descriptor = renderingData.CameraTargetDescriptor with
        {
            Width = renderingData.CameraTargetDescriptor.Width / setting.downsample,
            Height = renderingData.CameraTargetDescriptor.Height / setting.downsample,
            DepthBits = 0,
        };
        material.SetColor("_TintColor", setting.tintColor);
        material.SetFloat("_DepthBlurStrength", setting.depthBlurStrength);
        commands.GetTemporaryRT(cutColor, descriptor);
        commands.GetTemporaryRT(depthFilter, descriptor);
        if (setting.distanceBlur)
        {
            // Material pass 0 cuts the colour and pass 1 fills the filter texture; the other
            // branch makes a plain copy and leaves the filter texture unwritten.
            commands.Blit(camera, cutColor, material, 0);
            commands.Blit(camera, depthFilter, material, 1);
            material.EnableKeyword(DistanceBlurKeyword);
        }
        else
        {
            commands.Blit(camera, cutColor);
            material.DisableKeyword(DistanceBlurKeyword);
        }
        // Changes only the two blur textures; the two requested earlier keep the camera's format.
        descriptor = descriptor with { Format = Engine.Rendering.RenderTextureFormat.Hdr };
        commands.GetTemporaryRT(ping, descriptor);
        commands.GetTemporaryRT(pong, descriptor);
        for (var repetition = 0; repetition < setting.blurPasses; repetition++)
        {
            // Recorded in the list, so each repetition blurs with its own size: intensity 0.1
            // gives 0.1, 0.12, then 0.144.
            commands.SetGlobalFloat(ShaderPropertyIds.Of("_BlurSize"), setting.intensity * MathF.Pow(1.2f, repetition));
            // The first repetition reads the cut colour and later ones the previous result. Each
            // ends in ping, whatever the number of repetitions.
            commands.Blit(repetition == 0 ? cutColor : ping, pong, material, 2);
            commands.Blit(pong, ping, material, 3);
        }
        commands.Blit(ping, camera);
        // Recorded after the last blit that reads them, one release for each texture requested
        // above.
        foreach (var id in new[] { cutColor, depthFilter, ping, pong }) commands.ReleaseTemporaryRT(id);
        context.ExecuteCommandList(commands);
        CommandList.Release(commands);
    }
}
