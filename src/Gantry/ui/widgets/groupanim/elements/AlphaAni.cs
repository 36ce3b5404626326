using Gantry.Engine.UI.Canvases;
using Gantry.Util;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>Fades the item's canvas group (added when missing) from the record's start alpha to its resting alpha, never past either.</summary>
public sealed class AlphaAni : AniBase<AlphaAniParam>
{
    public override void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo)
    {
        if (_param is null) return;
        var target = context.initialState.alpha;
        var group = context.GetOrAddComponent<CanvasGroup>();
        var eased = Math.Clamp(Eased(_param.ease, progress), 0f, 1f);
        var alpha = _param.alphaStart + (target - _param.alphaStart) * eased;
        if (group.Alpha != alpha) group.Alpha = alpha;
    }
}
