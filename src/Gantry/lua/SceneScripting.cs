using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Types;
using Gantry.Lua.Binding;

namespace Gantry.Lua;

/// <summary>
/// Scene members scripts call in the form they know: component lookups by type name (scripts have no
/// C# types: <c>go:GetComponent("Image")</c>) and sibling places as get and set methods. A type name is
/// a component type's Lua name (its binding's global, or the last part of a dotted one), its full
/// C# name, or its registered template name.
/// </summary>
[LuaExport]
public static class SceneScripting
{
    private static readonly Dictionary<string, Type> byName = [];

    public static Component? GetComponent(this SceneObject gameObject, string typeName) =>
        gameObject.GetComponent(ComponentType(typeName));

    public static Component? GetComponent(this Component component, string typeName) =>
        component.SceneObject.GetComponent(typeName);

    public static Component? GetComponentInChildren(this SceneObject gameObject, string typeName, bool includeInactive = false) =>
        gameObject.GetComponentInChildren(ComponentType(typeName), includeInactive);

    public static Component? GetComponentInChildren(this Component component, string typeName, bool includeInactive = false) =>
        component.SceneObject.GetComponentInChildren(typeName, includeInactive);

    public static Component AddComponent(this SceneObject gameObject, string typeName) =>
        gameObject.AddComponent(ComponentType(typeName));

    public static int GetSiblingIndex(this Transform transform) => transform.SiblingIndex;

    public static void SetSiblingIndex(this Transform transform, int index) => transform.SiblingIndex = index;

    /// <summary>The component type a script names; an unknown name or a type that is no component is an error.</summary>
    public static Type ComponentType(string typeName)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        if (byName.TryGetValue(typeName, out var known)) return known;
        var type = BoundType(typeName) ?? TypeRegistry.Find(typeName)?.ClrType;
        if (type is null || !typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"'{typeName}' is not a component type.", nameof(typeName));
        return byName[typeName] = type;
    }

    private static Type? BoundType(string typeName) =>
        LuaBindingCatalog.All.FirstOrDefault(b => typeof(Component).IsAssignableFrom(b.Type)
            && (b.LuaName == typeName || b.LuaName.EndsWith("." + typeName, StringComparison.Ordinal) || b.Type.FullName == typeName))?.Type;
}
