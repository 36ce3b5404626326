using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>The holder of one grid cell: a slot of a group (its root) holding one Lua cell as its first child.</summary>
public sealed class OSALGridItemViewHolder : OSALCellHolder
{
    /// <summary>When not (0, 0), every new cell of this slot is resized to it.</summary>
    public Vector2 customSize { get; set; }

    /// <summary>The root's first child, where the Lua cell sits; null for an empty slot.</summary>
    public RectTransform? GetViews() => HasRoot && Root.ChildCount > 0 ? Root.GetChild(0) as RectTransform : null;

    public Vector2 GetViewSize() => realViewRect is { } cell ? cell.Rect.Size * new Vector2(cell.LocalScale.X, cell.LocalScale.Y) : Vector2.Zero;

    public void TakeCell(IUICell cell)
    {
        realViewRect = cell.gameObject?.RectTransform;
        uiObjID = cell.ID;
        if (realViewRect is not null && customSize != Vector2.Zero) realViewRect.SizeDelta = customSize;
    }

    public void ForgetCell()
    {
        realViewRect = null;
        uiObjID = 0;
    }
}
