using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Render;

/// <summary>The copy member: asking for the camera's opaque colour copy, and taking and binding its named target at its event.</summary>
public sealed class VurnBlitFeature : VurnRenderFeature<VurnBlitPass, VurnBlitSetting>;

public sealed class VurnBlitSetting : VurnRenderPassSetting;

public sealed class VurnBlitPass : VurnRenderPass<VurnBlitSetting>
{
    public override PassInput PassInput() => Engine.Rendering.Pipeline.PassInput.Color;

    // A named screen texture holds the picture so far; the unnamed one of the opaque kind needs no
    // copy, as the opaque colour copy the input request makes is what its readers use.
    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        if (!target.IsNamed || Engine.Assets.Shaders.ShaderPropertyIds.NameOf(target.NameId) is not { Length: > 0 }) return;
        var commands = CommandList.Get(nameof(VurnBlitPass));
        VurnTextureUtils.Blit(commands, source, target, null, 0);
        context.ExecuteCommandList(commands);
        CommandList.Release(commands);
    }
}
