using Gantry.Effect;
using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.GroupAnim;
using Gantry.UI.Widgets.Media;
using Gantry.Util.Components;

namespace Gantry.UI.Controller;

// Animators, layout and effect clips, videos and the components scripts drive themselves.
public sealed partial class UIController
{
    /// <summary>The states the animators below this UI had before the first freeze, by instance id.</summary>
    private Dictionary<int, AnimatorRuntimeState>? animStateDict;

    /// <summary>
    /// Freezes every animator below the UI (inactive ones included) in its pose: it keeps its state
    /// and is disabled. An animator frozen by an earlier pause keeps the state saved then.
    /// </summary>
    [LuaMember]
    public void PauseAnimatorUpdate()
    {
        animStateDict ??= [];
        foreach (var animator in CachedGameObject.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            animStateDict.TryAdd(animator.InstanceId, new AnimatorRuntimeState(animator.Enabled, animator.KeepStateOnDisable));
            if (!animator.IsActiveAndEnabled) continue;
            animator.KeepStateOnDisable = true;
            animator.Enabled = false;
        }
    }

    /// <summary>Gives the frozen animators back their saved states, then forgets them.</summary>
    [LuaMember]
    public void ResumeAnimatorUpdate()
    {
        if (animStateDict is null) return;
        foreach (var animator in CachedGameObject.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            if (!animStateDict.TryGetValue(animator.InstanceId, out var saved)) continue;
            if (animator.Enabled != saved.isEnable) animator.Enabled = saved.isEnable;
            if (animator.IsActiveAndEnabled) animator.KeepStateOnDisable = saved.keepStateWhenDis;
        }
        animStateDict = null;
    }

    /// <summary>Plays the state on the object's animator and applies its first frame at once; nothing without an animator.</summary>
    [LuaMember]
    public void PlayUIStateAnimator(SceneObject? gameObject, string? stateName)
    {
        if (!IsAlive(gameObject) || gameObject!.GetComponent<Animator>() is not { } animator || stateName is null) return;
        animator.Play(stateName);
        animator.Update(0f);
    }

    /// <summary>Schedules every item of the object's sweep group with the in-type.</summary>
    [LuaMember]
    public void RefreshLayoutAni(SceneObject? gameObject)
    {
        if (IsAlive(gameObject)) gameObject!.GetComponent<GroupAniSweep>()?.ScheduleAll(AniType.In);
    }

    /// <summary>Plays a clip of the loaded effect, only while this UI is shown.</summary>
    [LuaMember]
    public void PlayEffectAni(AdaptiveEffectLoader? loader, string? aniName)
    {
        if (IsAlive(loader) && CachedGameObject.ActiveInHierarchy) loader!.PlayEffectAni(aniName);
    }

    /// <summary>Plays the video on the player; an empty path only hides the player's object.</summary>
    [LuaMember]
    public void PlayVideo(UIVideoPlayer? vp, string? path, LuaFunction? callback)
    {
        if (!IsAlive(vp))
        {
            callback?.Dispose();
            return;
        }
        if (string.IsNullOrEmpty(path))
        {
            vp!.SceneObject.SetActive(false);
            callback?.Dispose();
            return;
        }
        vp!.SceneObject.SetActive(true);
        vp.PlayVideo(path, callback);
    }

    [LuaMember]
    public void SetPlaybackRate(UIVideoPlayer? vp, float rate)
    {
        if (IsAlive(vp)) vp!.SetPlaybackRate(rate);
    }

    [LuaMember]
    public float GetPlaybackRate(UIVideoPlayer? vp) => IsAlive(vp) ? vp!.GetPlaybackRate() : 1f;

    [LuaMember]
    public void SetInitTextureColor(UIVideoPlayer? vp, float r, float g, float b, float a)
    {
        if (IsAlive(vp)) vp!.SetInitTextureColor(r, g, b, a);
    }

    [LuaMember]
    public void SetVideoSubtitleCallback(UIVideoPlayer? vp, LuaFunction? callback, string? subtitlePath)
    {
        if (IsAlive(vp)) vp!.SetVideoSubtitleCallback(callback, subtitlePath);
        else callback?.Dispose();
    }

    [LuaMember]
    public void SetAudioTrack(UIVideoPlayer? vp, string? name)
    {
        if (IsAlive(vp) && name is not null) vp!.SetAudioTrack(name);
    }

    /// <summary>The drag-card component of this UI's object, added when missing.</summary>
    [LuaMember]
    public DragCardObj AddDragCom() => CachedGameObject.GetOrAddComponent<DragCardObj>();
}
