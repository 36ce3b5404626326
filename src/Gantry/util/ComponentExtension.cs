using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.Monitors;
using Gantry.Pools;

namespace Gantry.Util;

/// <summary>Component helpers used by framework code and, as component methods, by the scripts.</summary>
[LuaExport]
public static class ComponentExtension
{
    public static Component GetOrAddComponent(this Component component, Type type) => component.SceneObject.GetOrAddComponent(type);

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() => component.SceneObject.GetOrAddComponent<T>();

    public static T GetOrAddComponent<T>(this Component component, out bool added) where T : Component, new()
    {
        var existing = component.GetComponent<T>();
        added = existing is null;
        return existing ?? component.SceneObject.AddComponent<T>();
    }

    /// <summary>Sets the enabled flag of the type-T behaviour; when there is none, enabling adds one and disabling does nothing.</summary>
    public static void SetComponentEnabled<T>(this Component component, bool enabled) where T : Behaviour, new()
    {
        var behaviour = component.GetComponent<T>();
        if (behaviour is not null) behaviour.Enabled = enabled;
        else if (enabled) component.SceneObject.AddComponent<T>();
    }

    /// <summary>Sets the enabled flag of the object's component of <paramref name="type"/>; types that cannot be enabled are ignored.</summary>
    public static void SetComponentEnabled(this Component component, Type type, bool enabled)
    {
        if (!IsEnableable(type)) return;
        if (component.SceneObject.GetComponent(type) is Behaviour behaviour) behaviour.Enabled = enabled;
    }

    /// <summary>Sets the enabled flag of every component of <paramref name="type"/> on the object and below it, inactive ones included.</summary>
    public static void SetComponentsEnabledInChildren(this Component component, Type type, bool enabled)
    {
        if (!IsEnableable(type)) return;
        using (ListPool<Behaviour>.Get(out var behaviours))
        {
            component.SceneObject.GetComponentsInChildren(includeInactive: true, behaviours);
            foreach (var behaviour in behaviours)
            {
                if (type.IsInstanceOfType(behaviour)) behaviour.Enabled = enabled;
            }
        }
    }

    /// <summary>Fills <paramref name="results"/> with the object's enabled type-T behaviours, in order.</summary>
    public static void GetEnabledMonoBehaviours<T>(this Component component, List<T> results) where T : Behaviour
    {
        results.Clear();
        component.SceneObject.GetComponents(results);
        for (var i = results.Count - 1; i >= 0; i--)
        {
            if (!results[i].Enabled) results.RemoveAt(i);
        }
    }

    /// <summary>The first type-T component on a direct child, children in order; inactive children count only with <paramref name="includeInactive"/>.</summary>
    public static T? GetComponentInDirectChildren<T>(this Component component, bool includeInactive = false) where T : class
    {
        var transform = component.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!includeInactive && !child.ActiveInHierarchy) continue;
            var match = child.GetComponent<T>();
            if (match is not null) return match;
        }
        return null;
    }

    public static T[] GetComponentsInDirectChildren<T>(this Component component, bool includeInactive = false) where T : class
    {
        using (ListPool<T>.Get(out var found))
        {
            component.GetComponentsInDirectChildren(found, includeInactive);
            return [.. found];
        }
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the type-T components of the direct children, children in order.</summary>
    public static void GetComponentsInDirectChildren<T>(this Component component, List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var transform = component.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (includeInactive || child.ActiveInHierarchy) child.GetComponents(results);
        }
    }

    /// <summary>
    /// The nearest type-T component above this object (the object itself excluded). With
    /// <paramref name="ignoreDisabled"/>, a disabled one is passed over and the search goes on above it.
    /// </summary>
    public static T? GetComponentInParentWithoutSelf<T>(this Component component, bool ignoreDisabled) where T : class
    {
        var start = component.Transform.Parent;
        while (start is not null)
        {
            var found = start.GetComponentInParent<T>();
            if (found is null || !ignoreDisabled || found is not Behaviour { Enabled: false } disabled) return found;
            start = disabled.Transform.Parent;
        }
        return null;
    }

    public static Transform? Find(this Component? component, string? path) =>
        component is null || path is null ? null : component.Transform.Find(path);

    public static SceneObject? FindGameObject(this Component? component, string? path) => component.Find(path)?.SceneObject;

    public static void SetGameObjectActive(this Component component, bool active) => component.SceneObject.SetActive(active);

    public static void SetChildActive(this Component component, string? path, bool active) => component.Find(path)?.SceneObject.SetActive(active);

    public static void SetLayerRecursively(this Component? component, int layer) => component?.SceneObject.SetLayerRecursively(layer);

    /// <summary>Sets the world position, then the world rotation from Euler angles in degrees.</summary>
    public static void SetPositionAndRotation(this Component component, Vector3 position, Vector3 eulerAngles)
    {
        var transform = component.Transform;
        transform.Position = position;
        transform.EulerAngles = eulerAngles;
    }

    /// <summary>Sets the layer of this object only and lets its layer monitor pass the change on at once; a layer outside 0..31 is ignored.</summary>
    public static void SetLayerAndSendEvent(this Component component, int layer)
    {
        if (!Layers.IsValid(layer)) return;
        var sceneObject = component.SceneObject;
        sceneObject.Layer = layer;
        sceneObject.GetComponent<LayerMonitor>()?.ManualUpdate();
    }

    /// <summary>Sets the canvas's sort order and lets its canvas-order monitor pass the change on at once.</summary>
    public static void SetOrderAndSendEvent(this Canvas canvas, int order)
    {
        canvas.SortOrder = order;
        canvas.GetComponent<CanvasOrderMonitor>()?.ManualUpdate();
    }

    /// <summary>Only behaviours carry an enabled flag in this engine.</summary>
    private static bool IsEnableable(Type? type) => type is not null && typeof(Behaviour).IsAssignableFrom(type);
}
