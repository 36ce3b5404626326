using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>Sweeps the children of its own node, typically the cells of a layout group; the child's index is the item index.</summary>
[StoredType("LayoutAni")]
[LuaExport]
public sealed class LayoutAni : GroupAniSweep
{
    public override RectTransform? GetContentParent() => Transform as RectTransform;

    protected override int ItemCount => Transform.ChildCount;

    /// <summary>The child's context; null for an index outside the children or a child without a rectangle.</summary>
    public override GroupAniContext? GetContextByIndex(int index)
    {
        if (index < 0 || index >= Transform.ChildCount || Transform.GetChild(index) is not RectTransform child) return null;
        var context = child.GetOrAddComponent<GroupAniContext>();
        context.index = index;
        return context;
    }

    /// <summary>Schedules every active child, then runs a pass at once.</summary>
    public override void ScheduleAll(AniType aniType)
    {
        for (var index = 0; index < Transform.ChildCount; index++)
        {
            if (Transform.GetChild(index).SceneObject.ActiveSelf) ScheduleByIndexAndCount(index, 1, aniType);
        }
        Poll();
    }

    // Items are staggered by where the layout puts them, so it is brought up to date first.
    protected override void OnBeforeUpdatePlaying()
    {
        if (HasScheduled) LayoutRebuilder.ForceRebuildLayoutImmediate(Transform as RectTransform);
        base.OnBeforeUpdatePlaying();
    }

    protected override void OnChildrenChanged()
    {
        for (var index = 0; index < Transform.ChildCount; index++)
        {
            if (Transform.GetChild(index) is RectTransform child) OnCellVisible(index, child);
        }
    }
}
