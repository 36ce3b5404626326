using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>One timed item of a sequence: the effect it applies, to which node, when and for how long.</summary>
[StoredType("UITweenSequenceItem")]
public sealed class UITweenSequenceItem
{
    private UITweenEffectAnimationConfig? _animationConfig;

    [Stored]
    public SequenceItemType itemType;

    /// <summary>Slash-separated path of the target below the sequence's owner; empty or white space for the owner.</summary>
    [Stored]
    public string path = "";

    /// <summary>Start on the time line in seconds; negative starts the item when the one before it ends.</summary>
    [Stored]
    public float delay;

    /// <summary>Seconds; negative stands for the active configuration's default duration.</summary>
    [Stored]
    public float duration = -1f;

    [Stored]
    public UITweenEffectConfig? effectConfig;

    [Stored]
    public AnimationClip? animationClip;

    public bool active => itemType != SequenceItemType.None;

    /// <summary>The effect an Effect item applies, the clip wrapper of an Animation item, none otherwise.</summary>
    public UITweenEffectConfig? GetActiveConfig() => itemType switch
    {
        SequenceItemType.Effect => effectConfig,
        SequenceItemType.Animation => AnimationConfig(),
        _ => null,
    };

    /// <summary>The item's own duration, else its configuration's default, else 0.</summary>
    public float GetFinalDuration() => duration >= 0f ? duration : GetActiveConfig()?.defaultDuration ?? 0f;

    private UITweenEffectAnimationConfig AnimationConfig()
    {
        _animationConfig ??= new UITweenEffectAnimationConfig();
        _animationConfig.clip = animationClip;
        return _animationConfig;
    }
}
