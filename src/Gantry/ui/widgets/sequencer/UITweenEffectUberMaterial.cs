using Gantry.Effect;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>The material effect for the UI uber shader: every uber keyword that no setting of the frame switches on ends off.</summary>
public sealed class UITweenEffectUberMaterial : UITweenEffectMaterial
{
    public override void ApplyBatch()
    {
        foreach (var keyword in UIUberShader.GetAllKeywords()) paramBundle.keywords.TryAdd(keyword, false);
        base.ApplyBatch();
    }
}
