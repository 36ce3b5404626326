using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>
/// The reflection-probe modifier the lighting rigs put beside a character's probe: it adjusts the
/// materials of the active objects on the "NPC" layer within its own character (the object its
/// holder hangs under), not every character's; collected once per enabling.
/// </summary>
[StoredType("ReflectionProbeNPCModifier")]
public sealed class ReflectionProbeNPCModifier : ReflectionProbeModifierBase
{
    public const string CharacterLayerName = "NPC";

    protected override void Collect()
    {
        var layer = Layers.NameToLayer(CharacterLayerName);
        if (layer < 0) return;
        var character = Transform.Parent?.SceneObject ?? SceneObject;
        foreach (var transform in character.GetComponentsInChildren<Transform>(includeInactive: false))
        {
            if (transform.SceneObject.Layer == layer) AddOwnRenderers(transform.SceneObject);
        }
    }
}
