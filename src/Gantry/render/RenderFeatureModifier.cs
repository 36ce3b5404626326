using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Render;

/// <summary>Applies its two stored feature changes while enabled: the render-objects layers, then holding a feature on.</summary>
[LuaExport]
[StoredType("RenderFeatureModifier")]
public sealed class RenderFeatureModifier : Behaviour
{
    [Stored]
    public DrawObjectsLayer drawObjectsLayer = new();

    [Stored]
    public SetFeatureActive setFeatureActive = new();

    private IEnumerable<FeatureModification> Modifications => [drawObjectsLayer, setFeatureActive];

    protected override void OnEnable()
    {
        foreach (var modification in Modifications) modification.OnEnable(this);
    }

    protected override void OnDisable()
    {
        foreach (var modification in Modifications) modification.OnDisable(this);
    }
}
