using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>What a holder of a Lua cell tells its callers: the cell's UI id and record.</summary>
public interface IOSALViewHolder
{
    int uiObjID { get; set; }

    /// <summary>The cell's record, or null when the window manager is gone or the id is unknown.</summary>
    IUICell? uiState { get; }
}
