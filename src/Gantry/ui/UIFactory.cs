using Gantry.Config;
using Gantry.Battle;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Lua;
using Gantry.Render;
using Gantry.Runtime;
using Gantry.UI.Controller;
using Gantry.UI.Services;
using Gantry.UI.Widgets.BattleNum;
using Gantry.UI.Widgets.Text;
using Gantry.Util;

namespace Gantry.UI;

/// <summary>
/// The window manager. Every UI the game shows (windows, child UIs, list cells, head-top logos) is
/// created, looked up, shown, hidden, layered and destroyed here under one id space: from 1, never
/// reused. Creation is synchronous: the create call returns once the template has been loaded,
/// cloned, placed, bound to its Lua table and initialised. Main thread only.
/// </summary>
public sealed partial class UIFactory : DestroyableSingleton<UIFactory>, IUICellHost
{
    /// <summary>The plane distance of every canvas the manager sets up.</summary>
    public const float canvasPlaneDistance = UICameras.CanvasPlaneDistance;

    public const string colorSettingPath = "UI/Serialization_UIColor.asset";

    private const int UIRootNumOrder = 0;
    private const int UIRootEntityOrder = -100;

    private readonly Dictionary<int, UIState> uiDict = [];
    private readonly List<SceneObject> _gameObjects = [];
    private int globalId;
    private BattleNumberPools? battleNumbers;
    private UIBlur? uiBlur;

    /// <summary>Builds the UI's scene: the event system, the root canvases, the colour table and the text setup.</summary>
    protected override void OnCreated()
    {
        FrameworkTypes.Register();
        CreateEventSystem();
        Camera2D = UICameras.UI2D;
        CameraMain = UICameras.Main;
        SetMatchHeight(false);
        CreateRoots();
        BattleNumberPools.Current = BattleNumbers;
        UnionTextureTriggerUI.Splitter = () => UIBlur;
        UICells.Host = this;
        LoadColorTable();
        TextMeshProHelper.InitTMP();
        ScreenUtils.SafeAreasChanged += RefreshAllUIPrefabSafeArea;
    }

    /// <summary>The manager of the running engine, or null when none has been made; never creates one.</summary>
    internal static UIFactory? Existing => RuntimeScope.Current.GetSingleton<UIFactory>();

    // The notch and the window events belong to the engine's UI, not to one factory instance.
    private static readonly EngineSlot<float> curNotch = new(() => 0f);
    private static readonly EngineSlot<Action<UIController?>?> onInit = new(() => null);
    private static readonly EngineSlot<Action<UIController?>?> onOpen = new(() => null);
    private static readonly EngineSlot<Action<UIController?>?> onClose = new(() => null);

    /// <summary>Raised after every load attempt with the new UI's controller (null when the load failed).</summary>
    public static event Action<UIController?>? OnInitEvent
    {
        add => onInit.Value += value;
        remove => onInit.Value -= value;
    }

    public static event Action<UIController?>? OnOpenEvent
    {
        add => onOpen.Value += value;
        remove => onOpen.Value -= value;
    }

    public static event Action<UIController?>? OnCloseEvent
    {
        add => onClose.Value += value;
        remove => onClose.Value -= value;
    }

    /// <summary>The camera of the manager's canvases, which widgets read as <see cref="UICameras.Window2D"/>.</summary>
    public Camera? Camera2D
    {
        get => UICameras.Window2D;
        set => UICameras.Window2D = value;
    }

    public Camera? CameraMain
    {
        get => UICameras.WindowMain;
        set => UICameras.WindowMain = value;
    }

    public Camera? Camera2DBlur { get; set; }

    public Camera? Camera3DUI { get; set; }

    /// <summary>The parent of every window: the UI root node.</summary>
    public Transform? UIRoot { get; private set; }

    public Transform? UIRootNum { get; private set; }

    public Transform? UIRootEntity { get; private set; }

    public Transform? UIRootModel { get; private set; }

    public MyStandaloneInputModule? mySIM { get; private set; }

    /// <summary>The colour table by colour id, which widgets read as <see cref="UIColorTable.Colors"/>.</summary>
    public Dictionary<int, UIColorData> colors => UIColorTable.Colors;

    /// <summary>Stored by the scripts; nothing reads it.</summary>
    public float ScreenIndent { get; set; }

    /// <summary>The last scale written by <see cref="ScaleHideUI"/>.</summary>
    public System.Numerics.Vector3 ScaleVector { get; private set; } = System.Numerics.Vector3.One;

    public UIEmojiPool UIEmojiPool => UIEmojiPool.Shared;

    public UIBlur UIBlur => uiBlur ??= new UIBlur(GetAllScreenSpaceWindow, GetUI);

    // ----- creation -----

    /// <summary>Creates a window from "ui/{prefabPath}.prefab" and returns its id, also when the template did not load.</summary>
    public int CreateWindow(string prefabPath, LuaTable? luaObj, bool needOpen, int sortOrder, bool worldCamera, bool worldSpace, int pathIndex) =>
        CreateUI(prefabPath, luaObj, needOpen, isWindow: true, parentId: 0, "", sortOrder,
            state => PlaceWindow(state, worldCamera, worldSpace, pathIndex));

    /// <summary>Creates a UI inside another one (under the UI root for parent -1); -1 when the parent id names no UI.</summary>
    public int CreateChild(string prefabPath, LuaTable? luaObj, int parentUID, string? parentUrl, int x, int y, bool needOpen, int siblingIdx, string? extraName, int pathIndex) =>
        CreateUI(prefabPath, luaObj, needOpen, isWindow: false, parentUID, extraName ?? "", null,
            state => PlaceChild(state, parentUID, parentUrl, x, y, siblingIdx, pathIndex));

    /// <summary>Creates a cell for the recycling scroll list and hands it to the list.</summary>
    public int CreateLoopCell(string prefabPath, LuaTable? luaObj, float width, float height, Widgets.Lists.LoopScrollRect? scrollRect, int parentUID) =>
        CreateUI(prefabPath, luaObj, needOpen: true, isWindow: false, parentUID, "", null,
            state => PlaceLoopCell(state, width, height, scrollRect, parentUID));

    /// <summary>Creates a cell for the virtualised list adapter, which parents it.</summary>
    public int CreateOSALCell(string prefabPath, LuaTable? luaObj, int parentUID) =>
        CreateUI(prefabPath, luaObj, needOpen: true, isWindow: false, parentUID, "", null,
            state => PlaceListCell(state, parentUID));

    // ----- lookup -----

    public UIState? GetUI(int uid) => uiDict.GetValueOrDefault(uid);

    IUICell? IUICellHost.GetCell(int id) => GetUI(id);

    void IUICellHost.DestroyCell(int id) => DestroyUI(id);

    /// <summary>The registered windows that have loaded.</summary>
    public IEnumerable<UIState> GetAllScreenSpaceWindow() => uiDict.Values.Where(state => state.IsWindow && state.Controller is not null);

    /// <summary>
    /// The Lua table of the nearest UI at or above the transform, with the path from that UI down to
    /// it; null (and the whole path walked) when there is none.
    /// </summary>
    public LuaTable? GetLuaObjByTransform(Transform? parentTrans, out string path)
    {
        path = "";
        for (var node = parentTrans; node is not null && EngineObject.IsAlive(node); node = node.Parent)
        {
            if (node.SceneObject.GetComponent<UIController>() is { } controller
                && GetUI(controller.ID) is { } state && state.Controller == controller)
                return state.LuaObj;
            path = path.Length == 0 ? node.Name : node.Name + "/" + path;
        }
        return null;
    }

    // ----- teardown -----

    /// <summary>Destroys what the manager made (roots, event system), then <see cref="Clear"/>. Registered windows stay.</summary>
    public override void Destroy()
    {
        ScreenUtils.SafeAreasChanged -= RefreshAllUIPrefabSafeArea;
        ReleaseColorTable();
        foreach (var created in _gameObjects) GantryUtils.Destroy(created);
        _gameObjects.Clear();
        Clear();
        UIEmojiPool.LetGoShared();
        BattleNumberPools.Current = null;
        UnionTextureTriggerUI.Splitter = null;
        UICells.Host = null;
        UICameras.Window2D = null;
        UICameras.WindowMain = null;
        DragCenter.Current = null;
        UIDesignSize.Set(0, 0);
    }

    public void Clear()
    {
        ClearUIBlur();
        ClearEmojiPool();
    }

    public void ClearUIBlur()
    {
        uiBlur?.Destroy();
        uiBlur = null;
    }

    public void ClearEmojiPool() => UIEmojiPool.ClearShared();

    // ----- internals -----

    private int CreateUI(string? prefabPath, LuaTable? luaObj, bool needOpen, bool isWindow, int parentId, string extraName,
        int? sortOrder, Action<UIState> placement)
    {
        if (prefabPath is null)
        {
            EngineLog.Error("UI: no template path was given; nothing was created.");
            luaObj?.Dispose();
            return -1;
        }
        if (!isWindow && parentId > 0 && !uiDict.ContainsKey(parentId))
        {
            EngineLog.Error($"UI {prefabPath}: the parent id {parentId} names no UI; nothing was created.");
            luaObj?.Dispose();
            return -1;
        }
        var id = ++globalId;
        var state = new UIState(id, prefabPath, luaObj, needOpen, isWindow, parentId);
        if (sortOrder is { } order) state.SortOrder = order;
        uiDict[id] = state;
        LoadUISync(state, placement, extraName);
        return id;
    }

    private void LoadUISync(UIState uiState, Action<UIState> placement, string extraName)
    {
        var loaded = LoadObject(uiState);
        if (loaded is not null)
        {
            uiState.gameObject = loaded;
            loaded.Name = uiState.PrefabName + extraName;
            uiState.Controller = loaded.GetOrAddComponent<UIController>();
            placement(uiState);
            loaded.SetActive(true);
            uiState.OnInitEnd();
        }
        // Lua may have destroyed the UI during its own initialisation.
        if (uiState.Controller is { } controller && EngineObject.IsAlive(controller) && controller.CachedGameObject.ActiveSelf != uiState.OpenWhenFinish)
            controller.CachedGameObject.SetActive(uiState.OpenWhenFinish);
        onInit.Value?.Invoke(uiState.Controller);
    }

    private void CreateEventSystem()
    {
        var eventSystem = new SceneObject("EventSystem");
        eventSystem.Transform.SetParent(RootNodeManager.Instance?.GetNode(NodeType.Other), keepWorldPose: false);
        eventSystem.AddComponent<EventSystem>();
        mySIM = eventSystem.AddComponent<MyStandaloneInputModule>();
        _gameObjects.Add(eventSystem);
    }

    private void CreateRoots()
    {
        var nodes = RootNodeManager.Instance;
        UIRoot = nodes?.GetNode(NodeType.UI);
        var misc = nodes?.GetNode(NodeType.UIMisc);
        UIRootNum = CreateRootCanvas("UIRootNum", misc, UIRootNumOrder).Transform;
        var entityRoot = CreateRootCanvas("UIRootEntity", misc, UIRootEntityOrder);
        entityRoot.AddComponent<GraphicRaycaster>();
        UIRootEntity = entityRoot.Transform;
        var modelRoot = new SceneObject("UIRootModel");
        modelRoot.Transform.SetParent(misc, keepWorldPose: false);
        _gameObjects.Add(modelRoot);
        UIRootModel = modelRoot.Transform;
    }

    private SceneObject CreateRootCanvas(string name, Transform? parent, int sortOrder)
    {
        var root = new SceneObject(name, withRect: true);
        root.Transform.SetParent(parent, keepWorldPose: false);
        root.Layer = GameConfig.UILayer;
        var canvas = root.GetOrAddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = Camera2D;
        canvas.PlaneDistance = canvasPlaneDistance;
        canvas.SortOrder = sortOrder;
        var scaler = root.GetOrAddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = CanvasScaler.DesignSize;
        scaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0f;
        _gameObjects.Add(root);
        return root;
    }
}
