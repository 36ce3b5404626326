using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.UI.Controller;
using Gantry.UI.Services;

namespace Gantry.UI;

/// <summary>
/// The window manager's record of one UI (window, child UI, list cell or head-top logo). From its
/// registration until its Lua initialisation has ended it is loading: visibility and order asked
/// for meanwhile are stored here and applied when loading ends. A UI whose template failed to load
/// stays loading until it is destroyed.
/// </summary>
public sealed class UIState : IUICell
{
    public const string PrefabPathFormat = "ui/{0}.prefab";

    private int? order;

    public UIState(int uid, string prefabPath, LuaTable? luaObj, bool needShow, bool isWindow, int parentID)
    {
        ID = uid;
        PrefabPath = string.Format(PrefabPathFormat, prefabPath);
        PrefabName = prefabPath[(prefabPath.LastIndexOf('/') + 1)..];
        LuaObj = luaObj;
        OpenWhenFinish = needShow;
        IsWindow = isWindow;
        ParentID = isWindow ? uid
            : parentID > 0 ? UIFactory.Instance?.GetUI(parentID)?.ParentID ?? parentID
            : parentID;
    }

    public int ID { get; }

    /// <summary>"ui/{name}.prefab".</summary>
    public string PrefabPath { get; }

    /// <summary>The last "/"-separated segment of the name.</summary>
    public string PrefabName { get; }

    public LuaTable? LuaObj { get; set; }

    public UIController? Controller { get; set; }

    string? IUICell.NameFlag => Controller?.nameFlag;

    /// <summary>Ids of the UIs created with this one as parent, in creation order; destroyed ones stay listed.</summary>
    public List<int> Childs { get; } = [];

    public bool IsLoading { get; private set; } = true;

    /// <summary>Whether the UI is left active when loading ends.</summary>
    public bool OpenWhenFinish { get; set; }

    public bool IsWindow { get; }

    /// <summary>The owning window's id: its own for a window, the window's for anything nested below it, else the parent id as given (0 or -1).</summary>
    public int ParentID { get; }

    public SceneObject? gameObject { get; set; }

    /// <summary>Set while the window manager destroys this UI, so a Lua callback that destroys it again does nothing.</summary>
    internal bool IsDestroying { get; set; }

    /// <summary>While loading, the stored order (-1 without one); once loaded, the controller's.</summary>
    public int SortOrder
    {
        get => IsLoading ? order ?? -1 : Controller?.SortOrder ?? -1;
        set
        {
            order = value;
            if (!IsLoading && Controller is not null) Controller.SortOrder = value;
        }
    }

    /// <summary>Runs the Lua initialisation of the placed and active object, then applies a stored order and ends loading.</summary>
    public void OnInitEnd()
    {
        Controller!.OnInit(LuaObj, ID, PrefabPath, ParentID);
        if (order is { } stored && Controller is not null) Controller.SortOrder = stored;
        IsLoading = false;
    }
}
