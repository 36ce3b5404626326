using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>
/// The holder of one list item: a wrapper (its root) that the list places, holding one Lua cell. The
/// wrapper's size fitter runs only while the list measures the holder.
/// </summary>
public sealed class OSALScrollItemViewHolder : OSALCellHolder
{
    public ContentSizeFitter? ContentSizeFitter { get; private set; }

    public UIAni2? uiAni2 { get; private set; }

    public override void CollectViews()
    {
        base.CollectViews();
        ContentSizeFitter = Root.SceneObject.GetComponent<ContentSizeFitter>();
        if (ContentSizeFitter is not null) ContentSizeFitter.Enabled = false;
    }

    public override void MarkForRebuild()
    {
        base.MarkForRebuild();
        if (ContentSizeFitter is not null) ContentSizeFitter.Enabled = true;
    }

    public override void UnmarkForRebuild()
    {
        if (ContentSizeFitter is not null) ContentSizeFitter.Enabled = false;
        base.UnmarkForRebuild();
    }

    public void InitRealView(IUICell cell)
    {
        realViewRect = cell.gameObject?.RectTransform;
        uiObjID = cell.ID;
        uiAni2 = cell.gameObject?.GetComponent<UIAni2>();
    }

    /// <summary>Sizes the cell, and its layout element's preferred size when it has one.</summary>
    public void SetRealViewSize(float x, float y)
    {
        if (realViewRect is null) return;
        if (realViewRect.SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredWidth = x;
            element.PreferredHeight = y;
        }
        realViewRect.SizeDelta = new Vector2(x, y);
    }

    public Vector2 GetRealViewSize() => realViewRect?.Rect.Size ?? Vector2.Zero;
}
