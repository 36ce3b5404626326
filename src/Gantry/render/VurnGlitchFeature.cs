using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Render;

/// <summary>
/// The glitch member: a copy through "BriselShader/UI/UIGlitch", added to a camera, like the other
/// members, only while a setting is registered for it (under this feature class), with that setting's source and target.
/// </summary>
public sealed class VurnGlitchFeature : VurnRenderFeature<VurnGlitchPass, VurnGlitchSetting>;

public sealed class VurnGlitchSetting : VurnRenderPassSetting;

public sealed class VurnGlitchPass : VurnRenderPass<VurnGlitchSetting>
{
    private readonly Material material;

    public VurnGlitchPass()
    {
        material = VurnTextureUtils.InitMaterial(BuiltinShaders.UIGlitch);
        material.SetFloat("_Speed", 1);
        material.SetFloat("_Scale", 0.5f);
        material.SetFloat("_Pitch", 8);
        material.SetFloat("_Cycle", 6);
        material.SetFloat("_Still", 0.2f);
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var commands = CommandList.Get(nameof(VurnGlitchPass));
        VurnTextureUtils.Blit(commands, source, target, material, 0);
        context.ExecuteCommandList(commands);
        CommandList.Release(commands);
    }
}
