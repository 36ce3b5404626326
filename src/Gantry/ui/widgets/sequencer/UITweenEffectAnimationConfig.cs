using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>A legacy clip stepped by the item's normalized time.</summary>
[StoredType("UITweenEffectAnimationConfig")]
public sealed class UITweenEffectAnimationConfig : UITweenEffectConfig
{
    [Stored]
    public AnimationClip? clip;
}
