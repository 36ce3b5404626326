namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>
/// Tells the group, once per record, that the item's play has begun: at the first application whose
/// progress is above 0, so a frame long enough to take the record from 0 straight to 1 still tells.
/// </summary>
public sealed class EventAni : AniBase<AniParamBase>
{
    private static readonly object Marker = new();

    public Action<int, float>? onEvent { get; private set; }

    public override void Init(AniParamBase param, GroupAniBase groupAni)
    {
        base.Init(param, groupAni);
        onEvent = groupAni.OnCellPlayAni;
    }

    public override void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo)
    {
        if (progress <= 0f || reverse || layoutPlayInfo is null || layoutPlayInfo.HasAniData(typeof(EventAni), Marker)) return;
        layoutPlayInfo.SetAniData(typeof(EventAni), Marker);
        onEvent?.Invoke(layoutPlayInfo.index, progress);
    }
}
