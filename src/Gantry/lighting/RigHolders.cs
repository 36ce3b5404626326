using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Lighting;

/// <summary>The lighting rigs' holder objects: children found again by their fixed names.</summary>
public static class RigHolders
{
    public static Transform? Find(Transform parent, string name) => parent.Children.FirstOrDefault(child => child.SceneObject.Name == name);

    /// <summary>The first direct child named <paramref name="name"/>, or a new one at the parent's origin.</summary>
    public static SceneObject Take(Transform parent, string name)
    {
        if (Find(parent, name) is { } found) return found.SceneObject;
        var holder = new SceneObject(name);
        holder.Transform.SetParent(parent, keepWorldPose: false);
        return holder;
    }

    /// <summary>Destroys, at once, every direct child named <paramref name="name"/>.</summary>
    public static void DestroyAll(Transform parent, string name)
    {
        foreach (var child in parent.Children.Where(child => child.SceneObject.Name == name).ToList()) EngineObject.DestroyNow(child.SceneObject);
    }

    public static void DestroyNow(ref SceneObject? holder)
    {
        if (holder is not null) EngineObject.DestroyNow(holder);
        holder = null;
    }

    /// <summary>A new child with a world position, unit scale.</summary>
    public static SceneObject Child(Transform parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, keepWorldPose: false);
        return child;
    }
}
