namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>Turns the item in world space from the record's rotation to upright.</summary>
public sealed class RotationAni : AniBase<RotationAniParam>
{
    public override void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo)
    {
        if (_param is null) return;
        context.Transform.EulerAngles = _param.rotation * (1f - Eased(_param.ease, progress));
    }
}
