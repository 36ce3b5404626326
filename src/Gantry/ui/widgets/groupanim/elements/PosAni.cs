using Gantry.UI.Widgets.Layout;
using Gantry.Util;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>Offsets the item from the record's offset home; the offset shows only while the canvas is drawn, so layouts never see it.</summary>
public sealed class PosAni : AniBase<PosAniParam>
{
    public override void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo)
    {
        if (_param is null) return;
        context.GetOrAddComponent<AnchoredPositionOffset>().offset = _param.offset * (1f - Eased(_param.ease, progress));
    }
}
