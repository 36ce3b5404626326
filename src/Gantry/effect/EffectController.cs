using Gantry.Engine.Scene;
using Gantry.Engine.UI.Particles;
using Gantry.UI.Widgets.Masks;

namespace Gantry.Effect;

/// <summary>
/// The component on the root of an effect. What the UI calls of it is here: clipping the effect
/// to a window's mask layer. Spawning, pooling and playing come with the effect factory.
/// </summary>
public sealed class EffectController : Behaviour
{
    /// <summary>The UI-particle component on the effect root when the effect shows in a window, looked up when the controller starts.</summary>
    public UIParticle? uiParticle { get; private set; }

    /// <summary>Clips the effect's renderers to the mask layer through the root's <see cref="UIEffectMask"/>, added when missing.</summary>
    public void AddUIEffectMask(EMaskLayer maskLayer = EMaskLayer.Layer0)
    {
        var mask = SceneObject.GetOrAddComponent<UIEffectMask>();
        mask.MaskLayer = maskLayer;
        mask.Enabled = true;
        mask.Apply();
    }

    protected override void Awake() => uiParticle = SceneObject.GetComponent<UIParticle>();
}
