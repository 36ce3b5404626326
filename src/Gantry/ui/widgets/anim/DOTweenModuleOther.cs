using Gantry.Engine.Rendering;
using Gantry.Engine.Tween;

namespace Gantry.UI.Widgets.Anim;

/// <summary>Tweens of kinds the tween library does not know itself.</summary>
public static class DOTweenModuleOther
{
    /// <summary>Fades a reflection probe's intensity from where it is to <paramref name="endValue"/>, with the probe as the tween's target.</summary>
    public static Tweener<float> DoFade(this ReflectionProbe target, float endValue, float duration) =>
        Tweens.Make(() => target.Intensity, value => target.Intensity = value, endValue, duration, TweenValueKinds.Float, target);
}
