using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.UI.Widgets.Masks;

namespace Gantry.Effect;

// The looks callers change on an effect: layer, alpha, scale, skip, sorting, mask and colours.
public sealed partial class EffectController
{
    public const string AlphaProperty = "_BaseColor";
    private const string DistortionShaderMark = "PostProcessDistortion";

    private int hideOriLayer = -1;
    private Tween? alphaTween;
    private bool alphaChanged;
    private readonly Dictionary<Material, float> materialAlphas = [];
    private readonly Dictionary<Renderer, float> rendererAlphas = [];
    private bool isScaled;
    private int exSortingOrder;
    private UIEffectMask? uiEffectMaskComponent;
    private List<ParticleColorChange>? colorChangeList;

    public int GetLayer() => SceneObject.Layer;

    public void SetLayer(string? layer) => SetLayer(Layers.NameToLayer(layer));

    /// <summary>
    /// Moves the effect to the layer. Moving onto "Effect" or "DistortionFX" takes every object on
    /// another layer along; moving elsewhere takes only the objects on "Effect", so a distortion
    /// renderer stays on "DistortionFX" through a move away and back.
    /// </summary>
    public void SetLayer(int layerId)
    {
        if (!Layers.IsValid(layerId)) return;
        EnsureLayerNumbers();
        var ontoEffectLayers = layerId == effectLayer || layerId == distortionFXLayer;
        foreach (var node in ActiveTree())
        {
            var layer = node.Layer;
            var moves = ontoEffectLayers ? layer != effectLayer && layer != distortionFXLayer : layer == effectLayer;
            if (moves) node.Layer = layerId;
        }
        SceneObject.Layer = layerId;
    }

    /// <summary>Moves the effect to "Hide" and back to the layer it had before the first hide.</summary>
    public void SetHide(bool isHide)
    {
        if (isHide)
        {
            if (hideOriLayer < 0) hideOriLayer = SceneObject.Layer;
            SetLayer("Hide");
        }
        else if (hideOriLayer >= 0)
        {
            SetLayer(hideOriLayer);
            hideOriLayer = -1;
        }
    }

    /// <summary>Sets the alpha of every renderer's materials to the alpha it had before the first change times <paramref name="alpha"/>; effects in a window are left alone.</summary>
    public void SetAlpha(float alpha)
    {
        if (uiParticle is not null) return;
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.Enabled) continue;
            foreach (var material in renderer.Materials)
            {
                if (material is null || !material.HasProperty(AlphaProperty)) continue;
                var color = material.GetColor(AlphaProperty);
                materialAlphas.TryAdd(material, color.A);
                rendererAlphas.TryAdd(renderer, materialAlphas[material]);
                material.SetColor(AlphaProperty, color with { A = rendererAlphas[renderer] * alpha });
            }
        }
        alphaChanged = true;
    }

    public void ResetAlpha()
    {
        if (!alphaChanged) return;
        foreach (var (material, alpha) in materialAlphas)
        {
            if (IsAlive(material)) material.SetColor(AlphaProperty, material.GetColor(AlphaProperty) with { A = alpha });
        }
        materialAlphas.Clear();
        rendererAlphas.Clear();
        alphaChanged = false;
    }

    public void TweenAlpha(float startValue, float endValue, float duration)
    {
        alphaTween?.Kill();
        alphaTween = null;
        if (duration <= 0)
        {
            SetAlpha(endValue);
            return;
        }
        var value = startValue;
        alphaTween = Tweens.To(() => value, v =>
        {
            value = v;
            SetAlpha(v);
        }, endValue, duration);
    }

    /// <summary>Multiplies the root's scale; particle systems switch to hierarchy scaling so they follow.</summary>
    public void ScaleTheEffect(float scaleX, float scaleY, float scaleZ)
    {
        Transform.LocalScale *= new Vector3(scaleX, scaleY, scaleZ);
        foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>()) system.ScalingMode = ParticleScalingMode.Hierarchy;
        isScaled = true;
    }

    public void RestScale()
    {
        if (!isScaled) return;
        Transform.LocalScale = Vector3.One;
        isScaled = false;
    }

    public void EffectSkipTo(float time)
    {
        foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>()) system.Simulate(time, withChildren: true, restart: true);
    }

    public void RestSkip() => EffectSkipTo(0);

    public void SetRenderQueue()
    {
        if (RenderQueue == DefaultRenderQueue || RootPlayControl is null) return;
        foreach (var renderer in RootPlayControl.ChildRendererList)
        {
            if (IsAlive(renderer) && renderer.Material is { } material) material.RenderQueue = RenderQueue;
        }
    }

    /// <summary>Shifts particle renderers by the change of order and sets the others to it.</summary>
    public void SetSortingOrder(int order)
    {
        EnsureInit();
        foreach (var renderer in RootPlayControl!.ChildRendererList)
        {
            if (!IsAlive(renderer)) continue;
            if (renderer is ParticleSystemRenderer) renderer.SortingOrder += order - exSortingOrder;
            else renderer.SortingOrder = order;
        }
        exSortingOrder = order;
    }

    public void ResetSortingOrder()
    {
        if (exSortingOrder != 0) SetSortingOrder(0);
    }

    /// <summary>Clips the effect's renderers to the mask layer through the root's <see cref="UIEffectMask"/>, added when missing.</summary>
    public void AddUIEffectMask(EMaskLayer maskLayer = EMaskLayer.Layer0)
    {
        var mask = uiEffectMaskComponent ??= SceneObject.GetOrAddComponent<UIEffectMask>();
        mask.MaskLayer = maskLayer;
        mask.Enabled = true;
        mask.Apply();
    }

    public void ClearUIEffectMask()
    {
        if ((uiEffectMaskComponent ?? SceneObject.GetComponent<UIEffectMask>()) is { } mask) mask.Enabled = false;
    }

    /// <summary>Sets colour <paramref name="index"/> on every colour changer of the effect; -1 restores them.</summary>
    public void SetParticleColor(int index)
    {
        colorChangeList ??= [.. SceneObject.GetComponentsInChildren<ParticleColorChange>(includeInactive: true)];
        foreach (var change in colorChangeList.Where(IsAlive))
        {
            if (index == -1) change.ResetParticleColor();
            else change.SetParticleColor(index);
        }
    }

    public void ResetParticleColor()
    {
        foreach (var change in (colorChangeList ?? []).Where(IsAlive)) change.ResetParticleColor();
    }

    private void EnsureLayerNumbers()
    {
        if (effectLayer >= 0) return;
        effectLayer = Layers.NameToLayer("Effect");
        distortionFXLayer = Layers.NameToLayer("DistortionFX");
    }

    /// <summary>The first renderer whose shader draws distortion goes to "DistortionFX".</summary>
    private void MoveDistortionRenderer()
    {
        var distortion = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true)
            .FirstOrDefault(renderer => renderer.SharedMaterial?.ShaderName.Contains(DistortionShaderMark, StringComparison.Ordinal) == true);
        if (distortion is not null) distortion.SceneObject.Layer = distortionFXLayer;
    }

    private IEnumerable<SceneObject> ActiveTree()
    {
        var pending = new Stack<Transform>();
        pending.Push(Transform);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            yield return node.SceneObject;
            foreach (var child in node.Children)
            {
                if (child.SceneObject.ActiveSelf) pending.Push(child);
            }
        }
    }
}
