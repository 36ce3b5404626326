using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Lua.Binding;
using Gantry.Pools;

namespace Gantry.Util;

/// <summary>Scene-object helpers used by framework code and, as object methods, by the scripts.</summary>
[LuaExport]
public static class GameObjectExtension
{
    /// <summary>The object's component of <paramref name="type"/>, added when it has none.</summary>
    public static Component GetOrAddComponent(this SceneObject gameObject, Type type) =>
        gameObject.GetComponent(type) ?? gameObject.AddComponent(type);

    /// <summary>
    /// The scripts' form of <see cref="GetOrAddComponent(SceneObject, Type)"/>, which names the type by
    /// its full name ("Gantry.Effect.DOTweenComponent"). Only component types bound for scripts can be
    /// named; any other name, or a missing object, gives null and a warning.
    /// </summary>
    public static Component? GetOrAddComponent(this SceneObject? gameObject, string className)
    {
        var type = LuaBindingCatalog.Find(className)?.Type;
        if (!EngineObject.IsAlive(gameObject) || type is null || !typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type)
            || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            EngineLog.Warning($"GetOrAddComponent: {className} is not a component type scripts may add{(gameObject is null ? " (no object)" : "")}");
            return null;
        }
        return gameObject!.GetOrAddComponent(type);
    }

    /// <summary>The descendant transform at a slash-separated path of child names, or null.</summary>
    public static Transform? Find(this SceneObject? gameObject, string? path) =>
        gameObject is null || path is null ? null : gameObject.Transform.Find(path);

    public static void SetActiveSafely(this SceneObject? gameObject, bool flag)
    {
        if (gameObject is null || gameObject.ActiveSelf == flag) return;
        gameObject.SetActive(flag);
    }

    /// <summary>Sets the layer of the object and every descendant, parents first; a layer outside 0..31 is ignored.</summary>
    public static void SetLayerRecursively(this SceneObject? gameObject, int layer)
    {
        if (gameObject is null || !Layers.IsValid(layer)) return;
        gameObject.IterateAll(o => o.Layer = layer);
    }

    /// <summary>Calls <paramref name="action"/> on the object and every descendant, depth first, parents first.</summary>
    public static void IterateAll(this SceneObject? gameObject, Action<SceneObject>? action)
    {
        if (gameObject is null) return;
        action?.Invoke(gameObject);
        var transform = gameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++) transform.GetChild(i).SceneObject.IterateAll(action);
    }

    /// <summary>
    /// The type-T components on the object and below it, in hierarchy order, collected when the
    /// walk begins; components destroyed meanwhile are skipped.
    /// </summary>
    public static IEnumerable<T> ForeachComponentInChildren<T>(this SceneObject gameObject, bool includeInactive = false) where T : class
    {
        var found = ListPool<T>.Get();
        try
        {
            gameObject.GetComponentsInChildren(includeInactive, found);
            foreach (var component in found)
            {
                if (IsLive(component)) yield return component;
            }
        }
        finally
        {
            ListPool<T>.Release(found);
        }
    }

    /// <summary>The type-T components of the object (and of its descendants with <paramref name="includeChild"/>), skipping ones destroyed meanwhile.</summary>
    public static IEnumerable<T> ForeachComponent<T>(this SceneObject gameObject, bool includeChild, bool includeInactive) where T : class
    {
        T[] found;
        using (ListPool<T>.Get(out var collected))
        {
            if (includeChild) gameObject.GetComponentsInChildren(includeInactive, collected);
            else gameObject.GetComponents(collected);
            found = [.. collected];
        }
        foreach (var component in found)
        {
            if (IsLive(component)) yield return component;
        }
    }

    /// <summary>
    /// Puts the object's rect transform under <paramref name="parent"/> keeping its local values,
    /// at <paramref name="sibling"/> when that is 0 or more, anchors it by a fit mode of the light
    /// layout group and places it at <paramref name="anchoredPosition"/>. Null when the object has no rect transform.
    /// </summary>
    public static RectTransform? SetParentRectTransform(this SceneObject? gameObject, Transform? parent, Vector2 anchoredPosition, int fitMode, int sibling)
    {
        var rect = gameObject?.RectTransform;
        if (rect is null) return null;
        rect.SetParent(parent, keepWorldPose: false);
        if (sibling >= 0) rect.SiblingIndex = sibling;
        RectFitModes.Apply(rect, fitMode);
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    private static bool IsLive<T>(T component) => component is not EngineObject engineObject || !engineObject.IsDestroyed;
}
