using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Render;

/// <summary>A stored change to a renderer feature, applied when its component is enabled and undone (where it can be) when disabled.</summary>
public abstract class FeatureModification
{
    [Stored]
    public bool active = true;

    [Stored]
    public string featureName = "";

    public abstract void OnEnable(object holder);

    public abstract void OnDisable(object holder);
}

/// <summary>Sets the layers a render-objects feature draws from layer names; names that are not layers are left out. Disabling leaves the mask.</summary>
[StoredType("DrawObjectsLayer")]
public sealed class DrawObjectsLayer : FeatureModification
{
    [Stored]
    public List<string> drawObjectsLayer = ["NPC", "Effect"];

    public override void OnEnable(object holder)
    {
        var mask = 0;
        foreach (var layer in drawObjectsLayer.Select(Layers.NameToLayer).Where(layer => layer >= 0)) mask |= 1 << layer;
        RenderPipelineUtils.SetRenderObjectsFeatureLayer(featureName, mask);
    }

    public override void OnDisable(object holder)
    {
    }
}

/// <summary>Holds the feature on while the component is enabled.</summary>
[StoredType("SetFeatureActive")]
public sealed class SetFeatureActive : FeatureModification
{
    public override void OnEnable(object holder) => FeatureActiveManager.Instance?.RegisterFeature(featureName, holder);

    public override void OnDisable(object holder) => FeatureActiveManager.Instance?.UnregisterFeature(featureName, holder);
}
