using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Render;

/// <summary>
/// A feature of the family: each frame it asks the screen-texture registry for the setting the
/// scene registered for this feature class and camera, and adds its one pass to that camera only
/// when there is a setting of its own setting class.
/// </summary>
public abstract class VurnRenderFeature<T1, T2> : ScriptableRendererFeature
    where T1 : VurnRenderPass<T2>, new()
    where T2 : VurnRenderPassSetting
{
    public T1? pass { get; private set; }

    public override void Create() => pass = new T1();

    public override void AddRenderPasses(ScriptableRenderer renderer, RenderingData renderingData)
    {
        if (pass is null || UnionTextureManager.Instance.GetFeatureSetting(GetType(), renderingData.Camera) is not T2 setting) return;
        if (!ReferenceEquals(setting, pass.currentSetting) || setting.isDirty) pass.ApplySetting(setting);
        if (pass.PassInput() is not Engine.Rendering.Pipeline.PassInput.None and var input) pass.ConfigureInput(input);
        pass.Setup(renderer, renderingData);
        renderer.EnqueuePass(pass);
    }
}
