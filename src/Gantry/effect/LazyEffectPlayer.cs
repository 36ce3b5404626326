using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Resource.Companions;
using Gantry.Resource.Loaders;
using Gantry.UI;
using Gantry.UI.Widgets.Masks;
using Gantry.Util;

namespace Gantry.Effect;

/// <summary>
/// Plays the effect at <see cref="EffectPath"/> on a widget node: the effect template is cloned
/// under the node, clipped by the mask above it and sorted from <see cref="EffectBaseOrder"/>, and
/// given back when stopped or disabled. Until effects are pooled by an effect factory, each play
/// clones the template through the object manager (served from the loader cache). Each player holds
/// its own clone, so other players or load companions on the same node never share or replace it,
/// and it plays only while active and enabled, so its disabling always gives the clone back.
/// Widget type code 25.
/// </summary>
[StoredType("LazyEffectPlayer")]
[LuaExport]
public sealed class LazyEffectPlayer : Behaviour
{
    [Stored]
    public string EffectPath { get; set; } = "";

    /// <summary>Play whenever the component is enabled.</summary>
    [Stored]
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Clip the effect to the layer of the nearest mask above the node.</summary>
    [Stored]
    public bool NeedUIModelMask { get; set; }

    /// <summary>The base sorting order handed to the effect's <see cref="UIRendererOrder"/> components.</summary>
    [Stored]
    public int EffectBaseOrder { get; set; }

    /// <summary>The effect playing now, or null.</summary>
    public SceneObject? Effect { get; private set; }

    /// <summary>
    /// Plays the effect of <see cref="EffectPath"/>, replacing one playing; nothing for an empty path,
    /// one that does not load, or while the player is not active and enabled.
    /// </summary>
    public void PlayEffect()
    {
        StopEffect();
        var path = EffectPath.TrimStart('/', '\\');
        if (path.Length == 0 || !IsActiveAndEnabled) return;
        var effect = TemplateNestingGuard.Clone(path, () => GameObjectLoadManager.Instance?.Instantiate(path, parent: Transform), this);
        if (effect is null) return;
        if (!IsActiveAndEnabled)
        {
            // The effect's own components switched this player off while it was made.
            GameObjectLoadManager.Instance?.Destroy(effect);
            return;
        }
        Effect = effect;
        Adopt(effect);
    }

    public void SetEffectPath(string? effPath) => EffectPath = effPath ?? "";

    /// <summary>Gives the playing effect back; nothing when none plays.</summary>
    public void StopEffect()
    {
        var effect = Effect;
        Effect = null;
        GameObjectLoadManager.Instance?.Destroy(effect);
    }

    public void ClearEffPath()
    {
        StopEffect();
        EffectPath = "";
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) PlayEffect();
    }

    protected override void OnDisable() => StopEffect();

    private void Adopt(SceneObject effect)
    {
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalScale = Vector3.One;
        if (NeedUIModelMask && MaskUtils.AdjustMaskLayer(Transform, EMaskLayer.Invalid) is var layer and not EMaskLayer.Invalid)
        {
            effect.GetOrAddComponent<EffectController>().AddUIEffectMask(layer);
        }
        effect.SetLayerRecursively(SceneObject.Layer);
        foreach (var order in effect.GetComponentsInChildren<UIRendererOrder>(includeInactive: true)) order.SetBaseOrder(EffectBaseOrder);
    }
}
