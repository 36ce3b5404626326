using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Util;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>
/// The sequencer's hand on one target node: applies image settings and clip poses as items are
/// sampled, and hands material items to the node's material effects.
/// </summary>
public sealed class UITweenEffect : UITweenBehaviour
{
    /// <summary>The legacy animation state an Animation item plays under.</summary>
    public const string _clipName = "UITweenEffect";

    private bool? _setActiveValue;
    private LegacyAnimation? _animation;
    private UITweenEffectMaterial? _effectMaterial;
    private UITweenEffectUberMaterial? _effectUberMaterial;

    /// <summary>Applies one item at normalized time <paramref name="n"/>; configurations of derived classes are not applied.</summary>
    public void Sample(UITweenEffectConfig config, float n)
    {
        if (config.controlActive)
        {
            _setActiveValue = n < 1f;
            needBatch = true;
        }
        var type = config.GetType();
        if (type == typeof(UITweenEffectImageSettingConfig))
        {
            if (graphic is Image image) ((UITweenEffectImageSettingConfig)config).Apply(image, n);
        }
        else if (type == typeof(UITweenEffectMaterialConfig))
        {
            Collect(Live(ref _effectMaterial), (UITweenEffectMaterialConfig)config, n);
        }
        else if (type == typeof(UITweenEffectUberMaterialConfig))
        {
            Collect(Live(ref _effectUberMaterial), (UITweenEffectMaterialConfig)config, n);
        }
        else if (type == typeof(UITweenEffectAnimationConfig))
        {
            SampleClip((UITweenEffectAnimationConfig)config, n);
        }
    }

    public override void ApplyBatch()
    {
        if (_setActiveValue is { } on && graphic is { } target) target.Enabled = on;
        _setActiveValue = null;
    }

    // A cached component destroyed since is fetched or added again.
    private T Live<T>(ref T? cached) where T : Component, new()
    {
        if (!IsAlive(cached)) cached = this.GetOrAddComponent<T>();
        return cached!;
    }

    private static void Collect(UITweenEffectMaterial effect, UITweenEffectMaterialConfig config, float n)
    {
        effect.DoSample(config, n);
        effect.needBatch = true;
    }

    private void SampleClip(UITweenEffectAnimationConfig config, float n)
    {
        var animation = Live(ref _animation);
        if (config.clip is not { } clip) return;
        if (animation.GetClip(_clipName) != clip)
        {
            if (animation.GetClip(_clipName) is not null) animation.Stop();
            animation.AddClip(clip, _clipName);
            animation.Play(_clipName);
        }
        var state = animation[_clipName]!;
        // The sequencer owns this state's time; the clip player must not move it on by itself.
        state.Speed = 0f;
        state.NormalizedTime = n;
        animation.Sample();
    }
}
