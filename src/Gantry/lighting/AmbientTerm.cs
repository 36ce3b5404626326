using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;

namespace Gantry.Lighting;

/// <summary>
/// A rig's three-colour ambient light fed to its renderers: each goes on custom-provided probes and
/// gets the gradient's spherical harmonics in its property block. Reverting restores each
/// renderer's probe usage from before the rig and removes only the coefficients, so values other
/// systems put in the block stay.
/// </summary>
public sealed class AmbientTerm
{
    private readonly MaterialPropertyBlock _tempBlockCache = new();
    private readonly Dictionary<Renderer, LightProbeUsage> _originalUsages = new(ReferenceEqualityComparer.Instance);

    public List<SphericalHarmonicsL2> shCoefficients { get; } = [];

    /// <summary>Records each renderer's probe usage the first time it is seen (later records never replace it).</summary>
    public void Record(IEnumerable<Renderer> renderers)
    {
        foreach (var renderer in renderers) _originalUsages.TryAdd(renderer, renderer.LightProbeUsage);
    }

    public void Apply(IEnumerable<Renderer> renderers, Color sky, Color equator, Color ground) =>
        Apply(renderers, SphericalHarmonicsL2.FromGradient(sky, equator, ground));

    /// <summary>Puts each live renderer on custom-provided probes with <paramref name="probe"/> in its property block.</summary>
    public void Apply(IEnumerable<Renderer> renderers, SphericalHarmonicsL2 probe)
    {
        shCoefficients.Clear();
        shCoefficients.Add(probe);
        foreach (var renderer in renderers)
        {
            if (!EngineObject.IsAlive(renderer)) continue;
            renderer.LightProbeUsage = LightProbeUsage.CustomProvided;
            renderer.GetPropertyBlock(_tempBlockCache);
            _tempBlockCache.SetFloatArray(SceneLighting.AmbientProbeProperty, shCoefficients[0].Coefficients);
            renderer.SetPropertyBlock(_tempBlockCache);
        }
    }

    public void RevertSh()
    {
        foreach (var (renderer, usage) in _originalUsages)
        {
            if (!EngineObject.IsAlive(renderer)) continue;
            renderer.LightProbeUsage = usage;
            renderer.GetPropertyBlock(_tempBlockCache);
            _tempBlockCache.Remove(SceneLighting.AmbientProbeProperty);
            renderer.SetPropertyBlock(_tempBlockCache.IsEmpty ? null : _tempBlockCache);
        }
    }

    /// <summary>Forgets the recorded usages, so the next <see cref="Record"/> reads them afresh.</summary>
    public void Forget() => _originalUsages.Clear();
}
