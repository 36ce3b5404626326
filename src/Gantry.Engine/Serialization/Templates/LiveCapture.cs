using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Serialization.Templates;

/// <summary>
/// A live object seen as a template for one clone: field values are taken as they are (the build
/// copies lists and records), and the originals are remembered so references to them can be
/// pointed at their copies.
/// </summary>
internal sealed class LiveCapture
{
    private readonly List<SceneObject> originals = [];
    private readonly List<Component[]> originalComponents = [];

    private LiveCapture(SceneObject root) => Template = new Template(root.Name, Capture(root));

    public Template Template { get; }

    public static LiveCapture Of(SceneObject root) => new(root);

    /// <summary>Pairs each original with its copy: objects, their transforms and their components.</summary>
    public Dictionary<EngineObject, EngineObject> MapTo(SceneObject[] objects, Component[][] components)
    {
        var map = new Dictionary<EngineObject, EngineObject>(originals.Count * 3);
        for (var i = 0; i < originals.Count; i++)
        {
            map[originals[i]] = objects[i];
            map[originals[i].Transform] = objects[i].Transform;
            for (var c = 0; c < originalComponents[i].Length; c++) map[originalComponents[i][c]] = components[i][c];
        }
        return map;
    }

    private TemplateNode Capture(SceneObject sceneObject)
    {
        originals.Add(sceneObject);
        var node = new TemplateNode
        {
            Name = sceneObject.Name,
            ActiveSelf = sceneObject.ActiveSelf,
            Layer = sceneObject.Layer,
            Tag = sceneObject.Tag,
            HideFlags = sceneObject.HideFlags,
            Transform = TransformData.Capture(sceneObject.Transform),
        };
        var kept = new List<Component>();
        foreach (var component in sceneObject.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var type = TypeRegistry.ForComponent(component.GetType());
            node.Components.Add(new TemplateComponent(type, FieldValues.Capture(type, component)) { Enabled = component is not Behaviour b || b.Enabled });
            kept.Add(component);
        }
        originalComponents.Add([.. kept]);
        foreach (var child in sceneObject.Transform.Children)
        {
            if (!child.SceneObject.IsTearingDown) node.Children.Add(Capture(child.SceneObject));
        }
        return node;
    }
}
