using System.Numerics;
using Gantry.Engine.UI.Layout;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>Grows the item from the record's start scale to its resting scale; a scale that would not change is not written.</summary>
public sealed class ScaleAni : AniBase<ScaleAniParam>
{
    private const float SameScale = 9.99999944e-11f;

    public override void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo)
    {
        if (_param is null) return;
        var start = new Vector3(_param.scaleStart);
        var scale = Vector3.Lerp(start, context.initialState.localScale, Eased(_param.ease, progress));
        var rect = context._rectTransform;
        if (Vector3.DistanceSquared(scale, rect.LocalScale) < SameScale) return;
        rect.LocalScale = scale;
        if (groupAni.autoSizeContainer) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
