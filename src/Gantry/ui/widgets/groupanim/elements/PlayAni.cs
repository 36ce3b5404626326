using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Anim;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>
/// Drives the item's named-clip player: before the item starts its clip shows paused at the
/// start; once the item's progress passes 0 the clip is started running and then runs by itself.
/// Out records play no clip.
/// </summary>
public sealed class PlayAni : AniBase<PlayAniParam>
{
    private static readonly char[] PathSeparator = ['|'];

    public override void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo)
    {
        if (_param is null || reverse || layoutPlayInfo is null || Target(context.Transform) is not { } target) return;
        var name = layoutPlayInfo.aniType switch
        {
            AniType.In => _param.aniIn,
            AniType.FollowUp => _param.aniScroll,
            _ => _param.aniOut,
        };
        var data = layoutPlayInfo.GetAniData<PlayAniData>(typeof(PlayAni));
        if (progress <= 0f || progress > 1f)
        {
            Apply(target, name, progress, pause: true);
            data.playStarted = false;
        }
        else if (!data.playStarted)
        {
            Apply(target, name, progress, pause: false);
            data.playStarted = true;
        }
    }

    private Transform? Target(Transform item)
    {
        if (string.IsNullOrEmpty(_param!.child)) return item;
        foreach (var path in _param.child.Split(PathSeparator))
        {
            if (item.Find(path) is { } found) return found;
        }
        return null;
    }

    private static void Apply(Transform target, string name, float progress, bool pause)
    {
        if (string.IsNullOrEmpty(name) || target.SceneObject.GetComponentInChildren<UIAni2>() is not { } player) return;
        if (player.currentAniName is not { } current || !current.StartsWith(name, StringComparison.Ordinal)) player.StartAni(name);
        player.Sample(progress, pause);
    }
}
