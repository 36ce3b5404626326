using System.Numerics;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Widgets.Lists;
using Gantry.Util;

namespace Gantry.UI.Controller;

// Ordinary scroll views for the scripts: scrolling to a child or a position, and paged views.
public sealed partial class UIController
{
    /// <summary>Scrolls to the content's child at <paramref name="index"/> (from 0) over <paramref name="duration"/> seconds.</summary>
    [LuaMember]
    public void ScrollRectScrollToIndex(ScrollRect? scrollRect, int index, float duration) =>
        Scroller(scrollRect)?.ScrollToIndex(index, duration);

    [LuaMember]
    public void ScrollRectScrollToTpos(ScrollRect? scrollRect, float x, float y, float duration) =>
        Scroller(scrollRect)?.ScrollToAnchorPosition(new Vector2(x, y), duration);

    /// <summary>Goes to <paramref name="page"/> (from 1) of the paged view, animated unless <paramref name="noAni"/>.</summary>
    [LuaMember]
    public void SetScrollCorrectPage(ScrollRect? scrollRect, int page, bool noAni) => Corrector(scrollRect)?.ScrollToPage(page, noAni);

    [LuaMember]
    public void SetScrollCorrectLimitPos(ScrollRect? scrollRect, float minPos, float maxPos) => Corrector(scrollRect)?.SetContentPositionLimit(minPos, maxPos);

    [LuaMember]
    public void ClearScrollCorrectLimitPos(ScrollRect? scrollRect) => Corrector(scrollRect)?.ClearContentPositionLimit();

    /// <summary>Binds the paged view's page reports: the function gets (table, scroll view, page from 1).</summary>
    [LuaMember]
    public void AddScrollCorrectOnChanged(ScrollRect? scrollRect, LuaFunction? luaFunc)
    {
        var corrector = Corrector(scrollRect);
        if (corrector is null)
        {
            luaFunc?.Dispose();
            return;
        }
        AddLuaBinding(scrollRect, luaFunc, (_, call) => corrector.correctAction = page => call([page]), _ =>
        {
            corrector.correctAction = null;
            corrector.Clear();
        });
    }

    private static ScrollRectScroller? Scroller(ScrollRect? scrollRect) =>
        scrollRect is not null && IsAlive(scrollRect) ? scrollRect.GetOrAddComponent<ScrollRectScroller>() : null;

    private static ScrollRectCorrector? Corrector(ScrollRect? scrollRect) =>
        scrollRect is not null && IsAlive(scrollRect) ? scrollRect.GetComponent<ScrollRectCorrector>() : null;
}
