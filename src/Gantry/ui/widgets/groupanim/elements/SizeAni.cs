using System.Numerics;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>Runs the item's size delta from the record's start size to its resting size; a list under the group measures the item again.</summary>
public sealed class SizeAni : AniBase<SizeAniParam>
{
    public override void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo)
    {
        if (_param is null) return;
        context._rectTransform.SizeDelta = Vector2.Lerp(_param.sizeStart, context.initialState.sizeDelta, Eased(_param.ease, progress));
        if (!timing.HasFlag(PlayTiming.Sample) && groupAni is ScrollViewAni list) list.RemeasureItem(context.index);
    }
}
