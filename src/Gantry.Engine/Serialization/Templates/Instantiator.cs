using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Serialization.Templates;

/// <summary>
/// Makes instances of templates and deep clones of live objects. A clone copies every object below
/// the original, its transforms, and each component with its registered fields (components of
/// unregistered types are made with default values). References inside the cloned tree point at the
/// copies; references outside it are kept. The whole tree is built inactive, so no callback sees a
/// half-made instance, then Awake and OnEnable run inside the call unless asked to stay inactive.
/// </summary>
public static class Instantiator
{
    public const string CloneSuffix = "(Clone)";

    /// <summary>
    /// Clones a live object. With no parent the clone sits at the scene root where the original is in
    /// the world; under a parent it keeps the original's local placement, or its world placement with
    /// <paramref name="keepWorldPose"/>. With <paramref name="active"/> false the clone's root is left inactive.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldPose = false, bool active = true)
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("A destroyed object cannot be cloned.", nameof(original));
        var capture = LiveCapture.Of(original);
        var clone = Build(capture.Template, original.Name + CloneSuffix, keepWorldPose ? null : parent, parent, capture);
        if (parent is null || keepWorldPose) clone.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        if (parent is not null && keepWorldPose) clone.Transform.SetParent(parent, keepWorldPose: true);
        Activate(clone, capture.Template.Root, active);
        return clone;
    }

    /// <summary>Clones the object a component is on and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorldPose = false, bool active = true) where T : Component
    {
        var clone = Instantiate(original.SceneObject, parent, keepWorldPose, active);
        var index = IndexAmongComponents(original);
        return (T)clone.Components[index];
    }

    /// <summary>
    /// Builds an instance of a template, named after its root plus "(Clone)", with the template's local
    /// placement under <paramref name="parent"/> (or at the scene root), or the same values taken as
    /// world placement with <paramref name="keepWorldPose"/>.
    /// </summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null, bool keepWorldPose = false, bool active = true)
    {
        if (!EngineObject.IsAlive(template)) throw new ArgumentException("A destroyed template cannot be instantiated.", nameof(template));
        var clone = Build(template, template.Root.Name + CloneSuffix, keepWorldPose ? null : parent, parent, capture: null);
        if (parent is not null && keepWorldPose) clone.Transform.SetParent(parent, keepWorldPose: true);
        Activate(clone, template.Root, active);
        return clone;
    }

    /// <summary>Makes the whole tree inactive, its root straight under <paramref name="under"/> (or at the scene root), in the world of <paramref name="parent"/>.</summary>
    private static SceneObject Build(Template template, string rootName, Transform? under, Transform? parent, LiveCapture? capture)
    {
        if (parent is not null && (!EngineObject.IsAlive(parent) || parent.SceneObject.IsTearingDown)) throw new ArgumentException("The parent is destroyed.", nameof(parent));
        var world = parent?.SceneObject.World ?? SceneWorld.RequireCurrent();
        var nodes = template.Nodes;
        var objects = new SceneObject[nodes.Count];
        var components = new Component[nodes.Count][];
        var parents = ParentIndexes(template);
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var holder = parents[i] < 0 ? under : objects[parents[i]].Transform;
            var sceneObject = new SceneObject(i == 0 ? rootName : node.Name, world, node.Transform.IsRect, active: i != 0 && node.ActiveSelf, holder)
            {
                Tag = node.Tag,
                HideFlags = node.HideFlags,
            };
            sceneObject.Layer = node.Layer;
            node.Transform.ApplyTo(sceneObject.Transform);
            var made = new Component[node.Components.Count];
            for (var c = 0; c < made.Length; c++)
            {
                var stored = node.Components[c];
                made[c] = sceneObject.Attach((Component)stored.Type.Create());
                if (made[c] is Behaviour behaviour) behaviour.Enabled = stored.Enabled;
            }
            objects[i] = sceneObject;
            components[i] = made;
        }
        var context = new BuildContext(objects, components, capture?.MapTo(objects, components));
        for (var i = 0; i < nodes.Count; i++)
        {
            for (var c = 0; c < components[i].Length; c++)
            {
                var stored = nodes[i].Components[c];
                FieldValues.Apply(stored.Type, stored.Values, components[i][c], context);
            }
        }
        under?.NotifyChildrenChanged();
        return objects[0];
    }

    private static void Activate(SceneObject clone, TemplateNode root, bool active)
    {
        if (active && root.ActiveSelf) clone.SetActive(true);
    }

    private static int[] ParentIndexes(Template template)
    {
        var nodes = template.Nodes;
        var index = new Dictionary<TemplateNode, int>(nodes.Count);
        for (var i = 0; i < nodes.Count; i++) index[nodes[i]] = i;
        var parents = new int[nodes.Count];
        parents[0] = -1;
        foreach (var node in nodes)
        {
            foreach (var child in node.Children) parents[index[child]] = index[node];
        }
        return parents;
    }

    private static int IndexAmongComponents(Component component)
    {
        var list = component.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == component) return i;
        }
        throw new ArgumentException("The component is no longer on its object.", nameof(component));
    }
}
