using Gantry.Engine.Scene;
using Gantry.Engine.UI.ScrollList;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>A holder showing one Lua cell under its root; the cell is known by its UI id and looked up when needed.</summary>
public abstract class OSALCellHolder : ItemViewsHolder, IOSALViewHolder
{
    public SceneObject? rootGO { get; private set; }

    /// <summary>The Lua cell; null while the holder has none.</summary>
    public RectTransform? realViewRect { get; protected set; }

    public int uiObjID { get; set; }

    public IUICell? uiState => realViewRect is null ? null : OSALCore.CellRecord(uiObjID);

    protected override void OnRootCreated(int itemIndex, bool activate, bool collectViews)
    {
        rootGO = Root.SceneObject;
        base.OnRootCreated(itemIndex, activate, collectViews);
    }
}
