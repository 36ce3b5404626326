/*
 * Records a multi-level blur as one command list, driven by the level count, tint and strengths of
 * the current setting. OnBeforeConfigureTarget keeps the full-size descriptor in _mip0Desc and
 * shrinks _targetDesc; Execute then depends on that kept descriptor to size its temporary
 * textures. Each level reads what the level before wrote, and the last one writes the target.
 */
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Render;

/// <summary>The blur member: a chain of one to four levels, each half the size of the one before, into its target.</summary>
public sealed class VurnBlurFeature : VurnRenderFeature<VurnBlurPass, VurnBlurSetting>;

/// <summary>
/// Blurs its source level by level (a horizontal then a vertical step of the bloom shader's blur
/// variant), the last level into its target. For the UI camera of a linear-colour project writing a
/// named texture, the first read converts gamma to linear.
/// </summary>
public sealed class VurnBlurPass : VurnRenderPass<VurnBlurSetting>
{
    /// <summary>
    /// Sizes the texture id arrays below; it cannot exceed four while each level's strength is one
    /// component of a Vector4.
    /// </summary>
    public const int maxIteration = VurnBlurSetting.MaxLevels;

    private static readonly int[] _blurMipDown = [.. Enumerable.Range(0, maxIteration).Select(level => ShaderPropertyIds.Of($"_BlurMipDown{level}"))];
    private static readonly int[] _blurMipUp = [.. Enumerable.Range(0, maxIteration).Select(level => ShaderPropertyIds.Of($"_BlurMipUp{level}"))];
    private static readonly int _blurParamsVar = ShaderPropertyIds.Of("_BlurParams");

    private readonly Material _bloomMaterial;
    private TextureDescriptor _mip0Desc;

    public VurnBlurPass()
    {
        _bloomMaterial = VurnTextureUtils.InitMaterial(BuiltinShaders.Bloom);
        _bloomMaterial.EnableKeyword(BuiltinShaders.BlurKeyword);
    }

    public override void OnBeforeConfigureTarget(CommandList commands)
    {
        base.OnBeforeConfigureTarget(commands);
        _filterMode = FilterMode.Bilinear;
        // Saved before the loop halves _targetDesc once per level: 1920x1080 with 3 levels leaves
        // 240x135 there, while Execute still starts from 1920x1080.
        _mip0Desc = _targetDesc;
        for (var level = 0; level < (currentSetting?.iteration ?? 0); level++)
            _targetDesc = _targetDesc with { Width = Math.Max(1, _targetDesc.Width >> 1), Height = Math.Max(1, _targetDesc.Height >> 1) };
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        // A blend of 0 gives zero levels, and the target is then left unwritten.
        if (currentSetting is not { iteration: > 0 } setting) return;
        var levels = setting.iteration;
        var commands = CommandList.Get(nameof(VurnBlurPass));
        var read = source;
        var (width, height) = (_mip0Desc.Width, _mip0Desc.Height);
        for (var level = 0; level < levels; level++)
        {
            var last = level == levels - 1;
            // The last level writes straight to the target, so it needs no down texture; with one
            // level only an up texture is taken.
            RenderTargetIdentifier write = last ? target : _blurMipDown[level];
            var size = _mip0Desc with { Width = width, Height = height };
            if (!last) commands.GetTemporaryRT(_blurMipDown[level], size, FilterMode.Bilinear);
            commands.GetTemporaryRT(_blurMipUp[level], size, FilterMode.Bilinear);
            // Tinting only the first level keeps the colour from being multiplied in again at each
            // later one. The tint's alpha is not passed on, as the fourth component carries the
            // level's strength.
            var tint = level == 0 ? setting.tintColor : Engine.Core.Color.White;
            commands.SetGlobalVector(_blurParamsVar, new Vector4(tint.R, tint.G, tint.B, setting.blurIntensity[level]));
            // Later levels read pixels that are already linear, so converting there would apply
            // the curve twice. The keyword is switched off right after the first blit for the same
            // reason.
            var toLinear = level == 0 && setting.passTargetType == UnionTextureConst.RenderTargetType.Name
                && ScriptableRenderer.CovertToGammaBeforeUI && renderingData.Role == CameraRole.UI;
            if (toLinear) commands.EnableShaderKeyword(BuiltinShaders.SrgbToLinearKeyword);
            VurnTextureUtils.Blit(commands, read, _blurMipUp[level], _bloomMaterial, 1);
            if (toLinear) commands.DisableShaderKeyword(BuiltinShaders.SrgbToLinearKeyword);
            VurnTextureUtils.Blit(commands, _blurMipUp[level], write, _bloomMaterial, 2);
            read = write;
            (width, height) = (Math.Max(1, width >> 1), Math.Max(1, height >> 1));
        }
        // Mirrors the allocations above: one down texture fewer than levels, and one up texture
        // for each.
        for (var level = 0; level < levels - 1; level++) commands.ReleaseTemporaryRT(_blurMipDown[level]);
        for (var level = 0; level < levels; level++) commands.ReleaseTemporaryRT(_blurMipUp[level]);
        context.ExecuteCommandList(commands);
        CommandList.Release(commands);
    }
}
