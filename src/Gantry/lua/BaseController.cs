using Gantry.Engine.Scene;

namespace Gantry.Lua;

/// <summary>
/// The base of the window controller: holds the window's Lua table, its id and the template path it
/// was made from, and offers the child lookups that the window's scripts call.
/// </summary>
[LuaExport]
public class BaseController : Behaviour
{
    private Transform? cachedTransform;
    private SceneObject? cacheGameObject;

    /// <summary>Components are added to scene objects, never made from Lua.</summary>
    [LuaHide]
    public BaseController()
    {
    }

    /// <summary>The window's Lua table.</summary>
    [LuaHide]
    public LuaTable? luaTable;

    /// <summary>Free text set by Lua; the scroll list names a cell's holder after it when it is not empty.</summary>
    public string? nameFlag;

    /// <summary>The window id given by the window manager.</summary>
    public int ID { get; set; }

    /// <summary>The template path the window was created from.</summary>
    public string PrefabPath { get; set; } = "";

    [LuaReadOnly]
    public Transform CachedTransform => cachedTransform ??= Transform;

    [LuaReadOnly]
    public SceneObject CachedGameObject => cacheGameObject ??= SceneObject;

    /// <summary>
    /// Binds the window's table, id and path, then calls the table's "OnCtorEnd"(table, id, this)
    /// when it has one; an error in it reaches the caller. A null table binds nothing.
    /// </summary>
    [LuaHide]
    public void OnInitLua(LuaTable? luaObj, int id, string path)
    {
        if (luaObj is null) return;
        luaTable = luaObj;
        ID = id;
        PrefabPath = path;
        using var onCtorEnd = luaObj.GetFunction("OnCtorEnd");
        onCtorEnd?.Call(luaObj, id, this);
    }

    /// <summary>Calls the table's function with the table as its only argument, when both exist. No cache.</summary>
    [LuaHide]
    public void CallLuaFunc(string funcName)
    {
        if (luaTable is not { IsAlive: true } table) return;
        using var function = table.GetFunction(funcName);
        function?.Call(table);
    }

    /// <summary>The child at the relative path <paramref name="name"/>, else the first object so named, this one included, depth first.</summary>
    public Transform? GetParaChild(string name) => FindChild(CachedTransform, name);

    /// <summary>The first descendant of <paramref name="parent"/> named <paramref name="name"/>, depth first, children in order; the parent itself is not tested.</summary>
    public SceneObject? DFSFindObject(Transform? parent, string name) =>
        IsAlive(parent) ? parent!.FindDescendant(name)?.SceneObject : null;

    public SceneObject? FindGameObject(string name) => DFSFindObject(CachedTransform, name);

    public TControl? FindControl<TControl>(string name) where TControl : class => FindGameObject(name)?.GetComponent<TControl>();

    /// <summary>
    /// Below <paramref name="findTrans"/> (this object when null), the child found as
    /// <see cref="GetParaChild"/> finds it: its scene object when <paramref name="type"/> is the
    /// scene-object type, else its component of that type; null when either is missing.
    /// </summary>
    public object? GetComByType(Type type, string uri, Transform? findTrans, bool needLog)
    {
        if (!IsAlive(this) || !IsAlive(SceneObject)) return null;
        var child = FindChild(findTrans ?? Transform, uri);
        if (child is null) return null;
        return type == typeof(SceneObject) ? child.SceneObject : child.SceneObject.GetComponent(type);
    }

    public TComponent? GetCom<TComponent>(string uri, Transform? findTrans) where TComponent : class =>
        GetComByType(typeof(TComponent), uri, findTrans, true) as TComponent;

    /// <summary>Sets the layer on this object and every descendant, inactive ones included; negative layers are ignored.</summary>
    public void SetLayerName(int layer)
    {
        if (layer < 0) return;
        SetLayer(CachedTransform, layer);
    }

    public int GetLayerName() => SceneObject.Layer;

    /// <summary>Forgets the bound table without releasing it: the window manager may still hold it.</summary>
    public void ReloadLua() => luaTable = null;

    private static Transform? FindChild(Transform root, string name) =>
        root.Find(name) ?? (root.Name == name ? root : root.FindDescendant(name));

    private static void SetLayer(Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        foreach (var child in transform.Children) SetLayer(child, layer);
    }
}
