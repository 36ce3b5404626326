using Gantry.Audio;
using Gantry.Util;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>Plays the item's sound (the first lazy audio player among its direct children) when its In play starts.</summary>
public sealed class AudioAni : AniBase<AniParamBase>
{
    public override void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo)
    {
        if (!timing.HasFlag(PlayTiming.StartTick) || reverse || layoutPlayInfo is not { aniType: AniType.In }) return;
        context.GetComponentInDirectChildren<LazyAudioPlayer>()?.PlayAudio();
    }
}
