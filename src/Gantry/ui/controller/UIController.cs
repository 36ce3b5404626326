using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.UI.Services;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.Lists;
using Gantry.Util;

namespace Gantry.UI.Controller;

/// <summary>
/// The scripts' handle on one UI (window, child UI or list cell): it binds the UI's object to its
/// Lua table, tells Lua by name when the UI is initialised, shown, hidden, recycled, re-indexed and
/// destroyed, and records every Lua binding it makes so that clearing the UI undoes them all.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed partial class UIController : BaseController, IUIWindow, ILoopCell
{
    [LuaMember]
    public const string OnInitEndFunc = "OnInitEnd";
    [LuaMember]
    public const string OnOpenEndFunc = "OnOpenEnd";
    [LuaMember]
    public const string OnCloseEndFunc = "OnCloseEnd";
    [LuaMember]
    public const string OnClearStartFunc = "OnClearStart";
    [LuaMember]
    public const string OnIndexChangedFunc = "OnIndexChanged";
    [LuaMember]
    public const string OnDestroyStartFunc = "OnDestroyStart";
    [LuaMember]
    public const string OnBeforeDestroyFunc = "OnBeforeDestroy";

    private string _originalName = "";

    /// <summary>False once the UI is cleared; true again when it is bound or shown again.</summary>
    public bool isAlive { get; private set; } = true;

    /// <summary>The id of the window that owns this UI (its own id for a window).</summary>
    [LuaMember]
    public int WindowId { get; set; }

    /// <summary>The sort order of the nearest canvas on this object or above it; -1 without one.</summary>
    [LuaMember]
    public int SortOrder
    {
        get => SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.SortOrder ?? -1;
        set
        {
            if (GetComponent<Canvas>() is not { } canvas) return;
            canvas.SetOrderAndSendEvent(value);
            if (value == 0) return;
            foreach (var order in canvas.SceneObject.ForeachComponentInChildren<UIComponentOrder>()) order.SetComponentOrder();
        }
    }

    [LuaMember]
    public bool isRealNull => !IsAlive(CachedGameObject);

    [LuaMember]
    [LuaName("op_Equality")]
    public static bool AreSameObject(EngineObject? a, EngineObject? b) => IsAlive(a) ? a == b : !IsAlive(b);

    // ----- lifecycle, called by the window manager and the lists -----

    /// <summary>Binds the table and runs "OnCtorEnd" then "OnInitEnd"; with no table nothing reaches Lua.</summary>
    public void OnInit(LuaTable? luaTable, int id, string path, int windowId)
    {
        _originalName = Path.GetFileNameWithoutExtension(path);
        WindowId = windowId;
        try
        {
            OnInitLua(luaTable, id, path);
        }
        catch (LuaException e)
        {
            LogLuaError("OnCtorEnd", e);
        }
        if (this.luaTable is null) return;
        ani2Com = GetComponent<UIAni2>();
        // A UI taken again from the child pool was cleared before; binding it brings its listeners back to life.
        isAlive = true;
        CallLuaSafely(OnInitEndFunc);
    }

    /// <summary>Shows the UI: activates its object when it is off, then "OnOpenEnd", also when it was shown already.</summary>
    public void DoOpen(bool noAni)
    {
        if (!CachedGameObject.ActiveSelf) CachedGameObject.SetActive(true);
        CallLuaSafely(OnOpenEndFunc);
        isAlive = true;
    }

    public void DoClose(bool noAni)
    {
        if (CachedGameObject.ActiveSelf) CachedGameObject.SetActive(false);
        CallLuaSafely(OnCloseEndFunc);
    }

    /// <summary>The looping list takes the cell back into its pool.</summary>
    public void DoLoopClear() => CallLuaSafely(OnClearStartFunc);

    /// <summary>The looping list moved the cell to another item (counted from 1).</summary>
    public void DoChangeLoopIndex(int newIndex)
    {
        if (luaTable is not { IsAlive: true } table) return;
        try
        {
            using var function = table.GetFunction(OnIndexChangedFunc);
            function?.Call(table, newIndex);
        }
        catch (LuaException e)
        {
            LogLuaError(OnIndexChangedFunc, e);
        }
    }

    /// <summary>"OnDestroyStart", every recorded binding undone and its function released, then unbound.</summary>
    public void DoClear()
    {
        CallLuaSafely(OnDestroyStartFunc);
        RunClearActions();
        clearImage();
        KillImageFades();
        clearText();
        luaTable = null;
        isAlive = false;
    }

    /// <summary>Calls a lifecycle function of the table by name; a Lua error is logged, not passed on.</summary>
    public void CallLuaSafely(string funcName)
    {
        try
        {
            CallLuaFunc(funcName);
        }
        catch (LuaException e)
        {
            LogLuaError(funcName, e);
        }
    }

    // ----- operations for the scripts -----

    /// <summary>Names the object after its template again, with "_" and the index when the index is positive.</summary>
    [LuaMember]
    public void RefreshNamePathIndex(string? unused, int index) =>
        CachedGameObject.Name = index <= 0 ? _originalName : _originalName + "_" + index;

    /// <summary>The widget of the coded kind at the child path (see <see cref="UITypeDef"/>), or null.</summary>
    [LuaMember]
    public object? GetCom(int typeInt, string uri, bool needLog = true) =>
        UITypeDef.ControlType.TryGetValue(typeInt, out var type) ? GetComByType(type, uri, null, needLog) : null;

    [LuaMember]
    public bool CheckCom(int typeInt, string uri) => GetCom(typeInt, uri, false) is not null;

    [LuaMember]
    public void SetRenderMode(int renderMode)
    {
        if (GetComponent<Canvas>() is { } canvas && Enum.IsDefined((CanvasRenderMode)renderMode)) canvas.RenderMode = (CanvasRenderMode)renderMode;
    }

    [LuaMember]
    public int GetRenderMode() => GetComponent<Canvas>() is { } canvas ? (int)canvas.RenderMode : -1;

    [LuaMember]
    public void SetActive(bool active) => CachedGameObject.SetActive(active);

    [LuaMember]
    public SceneObject? FindTransformPath(string path) => CachedTransform.Find(path)?.SceneObject;

    [LuaMember]
    public void SetBlocksRayCasts(bool blocks)
    {
        if (GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = blocks;
    }

    [LuaMember]
    public bool GetUIConfig(SceneObject? target, string key) =>
        IsAlive(target) && target!.GetComponent<UIConfig>() is { } config && config.HasConfig(key);

    /// <summary>The number of scene objects in the tree of <paramref name="root"/> (this UI when null), itself included.</summary>
    public int GetGameObjCount(Transform? root)
    {
        var count = 0;
        (root ?? CachedTransform).SceneObject.IterateAll(_ => count++);
        return count;
    }

    /// <summary>The number of images in that tree that pointers can hit.</summary>
    public int GetRaycastCount(Transform? root) =>
        (root ?? CachedTransform).SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Count(image => image.RaycastTarget);

    protected override void OnEnable()
    {
        if (UIFactory.Existing is { } factory && factory.GetUI(ID) is not null) factory.UIBlur.SetUIStateDirty(ID);
    }

    private void LogLuaError(string funcName, LuaException e) =>
        EngineLog.Error($"{PrefabPath} {funcName} failed: {e.Message}\n{e.LuaTraceback}", this);
}
