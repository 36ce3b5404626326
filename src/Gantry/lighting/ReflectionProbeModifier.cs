using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>
/// The reflection-probe modifier authors place on an object: it adjusts the materials of the
/// object's own renderers and, with <see cref="effectChild"/>, of its active descendants'.
/// </summary>
[StoredType("ReflectionProbeModifier")]
public sealed class ReflectionProbeModifier : ReflectionProbeModifierBase
{
    [Stored("effectChild")]
    public bool effectChild { get; set; }

    protected override void Collect()
    {
        AddOwnRenderers(SceneObject);
        if (!effectChild) return;
        var descendants = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: false);
        foreach (var renderer in descendants.OfType<SkinnedMeshRenderer>()) AddMaterial(renderer);
        foreach (var renderer in descendants) AddMaterial(renderer);
        foreach (var renderer in descendants.OfType<MeshRenderer>()) AddMaterial(renderer);
    }
}
