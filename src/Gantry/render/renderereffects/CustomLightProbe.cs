using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;
using Gantry.Lighting;

namespace Gantry.Render.RendererEffects;

/// <summary>
/// While enabled, the renderers under its object (inactive ones included) take their ambient light
/// from its config's probe instead of the scene's. Disabling, or a config of another kind, gives
/// them back their own probe usage and takes the coefficients out of their property blocks.
/// Renderers added after enabling are covered from the next enabling.
/// </summary>
[StoredType("CustomLightProbe")]
public sealed class CustomLightProbe : RendererEffectComponent
{
    private readonly AmbientTerm _term = new();
    private readonly List<Renderer> _renderers = [];

    [Stored("config")]
    public CustomLightProbeConfig? config { get; set; }

    /// <summary>Takes <paramref name="newConfig"/> when it is a probe config and applies it; anything else reverts the renderers.</summary>
    public override void SetConfig(object? newConfig)
    {
        config = newConfig as CustomLightProbeConfig;
        if (config is null)
        {
            Revert();
            return;
        }
        if (!IsActiveAndEnabled) return;
        if (_renderers.Count == 0) CollectRenderers();
        Apply();
    }

    /// <summary>Takes every renderer under the object, records its probe usage once, and puts it on custom-provided probes.</summary>
    public void CollectRenderers()
    {
        _renderers.Clear();
        _renderers.AddRange(SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true));
        _term.Record(_renderers);
        foreach (var renderer in _renderers) renderer.LightProbeUsage = LightProbeUsage.CustomProvided;
    }

    public void Apply()
    {
        if (config is not null) _term.Apply(_renderers, config.shCoefficients[0]);
    }

    public void Revert()
    {
        _term.RevertSh();
        _term.Forget();
        _renderers.Clear();
    }

    protected override void OnEnable()
    {
        CollectRenderers();
        Apply();
    }

    protected override void OnDisable() => Revert();
}
