using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Lists;

// The list as a layout element (it asks for no size of its own) and as a layout controller and canvas element that refresh its bounds once layout is done.
public abstract partial class LoopScrollRect : ILayoutElement, ILayoutGroup, ICanvasElement
{
    [LuaReadOnly]
    public float minWidth => -1;

    [LuaReadOnly]
    public float preferredWidth => -1;

    [LuaReadOnly]
    public float flexibleWidth => -1;

    [LuaReadOnly]
    public float minHeight => -1;

    [LuaReadOnly]
    public float preferredHeight => -1;

    [LuaReadOnly]
    public float flexibleHeight => -1;

    [LuaReadOnly]
    public int layoutPriority => -1;

    float ILayoutElement.MinWidth => minWidth;

    float ILayoutElement.PreferredWidth => preferredWidth;

    float ILayoutElement.FlexibleWidth => flexibleWidth;

    float ILayoutElement.MinHeight => minHeight;

    float ILayoutElement.PreferredHeight => preferredHeight;

    float ILayoutElement.FlexibleHeight => flexibleHeight;

    int ILayoutElement.LayoutPriority => layoutPriority;

    Transform? ICanvasElement.Transform => Transform;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public void SetLayoutHorizontal() => UpdateScrollbarVisibility();

    public void SetLayoutVertical() => UpdateBounds();

    /// <summary>After layout, the bounds, bars and remembered data follow the new sizes.</summary>
    public void Rebuild(CanvasUpdatePhase phase)
    {
        if (phase != CanvasUpdatePhase.PostLayout) return;
        UpdateBounds();
        UpdateScrollbars(System.Numerics.Vector2.Zero);
        UpdatePrevData();
    }

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }
}
