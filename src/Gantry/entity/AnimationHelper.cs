using System.Collections;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Companions;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.Entity;

/// <summary>
/// Plays one animation at a time on any object, by path: a legacy clip from a clip bundle (played,
/// played backwards or sampled), or a state of the object's animator. Each play is watched by a
/// routine on the runner and reported once to its callback (true when it played to its end, false
/// when a new play of the object or <see cref="StopAndRelease"/> ended it, nothing when the object
/// is gone or the application quits). A clip play holds its clip loader until it ends. Clip waits
/// last the clip's length over the speed, so the report comes at the clip's real end.
/// </summary>
[LuaExport]
public sealed class AnimationHelper : DestroyableSingleton<AnimationHelper>
{
    private readonly Dictionary<SceneObject, AnimationPlayData> _playingDict = new(ReferenceEqualityComparer.Instance);

    public void PlayAnimation(SceneObject? go, string? path, LuaFunction? finishCallback = null, float speed = 1f, LuaFunction? timeLeftCallBack = null, float timeLeft = 0f) =>
        DoAnimation(go, path, -1f, finishCallback, speed, timeLeftCallBack, timeLeft);

    /// <summary>Poses the object at <paramref name="sampleProgress"/> (0 to 1) of the clip and reports in the next frame.</summary>
    public void SampleAnimation(SceneObject? go, string? path, float sampleProgress, LuaFunction? finishCallback = null) =>
        DoAnimation(go, path, sampleProgress, finishCallback, 1f, null, 0f);

    /// <summary>Cross-fades the animator of the object (or of the component's object) into the state and reports when the state's length has passed.</summary>
    public void PlayAnimatorState(EngineObject? go, string? stateName, LuaFunction? finishCallback, float duration = 0f) =>
        DoAnimator(go, stateName, duration, finishCallback);

    /// <summary>Plays the clip at <paramref name="path"/> (named by its file name); a <paramref name="sampleProgress"/> of 0 or more poses the object there instead.</summary>
    public void DoAnimation(SceneObject? go, string? path, float sampleProgress, LuaFunction? finishCallback, float speed, LuaFunction? timeLeftCallBack, float timeLeft) =>
        Start(go, path, sampleProgress, new AnimationPlayData { finishCallback = finishCallback, timeLeftCallBack = timeLeftCallBack }, speed, timeLeft);

    /// <summary>Plays the clip at speed 1 and tells <paramref name="onFinished"/> when it ends; false when it could not start.</summary>
    [LuaHide]
    public bool PlayLegacyClip(SceneObject? go, string? path, Action<bool> onFinished) =>
        Start(go, path, -1f, new AnimationPlayData { finishAction = onFinished }, 1f, 0f);

    private bool Start(SceneObject? go, string? path, float sampleProgress, AnimationPlayData play, float speed, float timeLeft)
    {
        StopAndRelease(go, false);
        if (!EngineObject.IsAlive(go) || string.IsNullOrEmpty(path))
        {
            EngineLog.Warning($"AnimationHelper: no object to play {path} on");
            return false;
        }
        var loader = LoaderFactory.LoadAnimClip(path, LoaderMode.Sync);
        var clip = loader?.GetAnimClip(Path.GetFileNameWithoutExtension(path));
        if (clip is not { Legacy: true })
        {
            LoaderFactory.ReleaseLoader(loader);
            EngineLog.Warning(clip is null ? $"AnimationHelper: {path} holds no clip of its name" : $"AnimationHelper: {path} is not a legacy clip", go);
            return false;
        }
        play.clipLoader = loader;
        _playingDict[go!] = play;
        play.coPlaying = CoreRunner.GetRunner()?.StartRoutine(PlayClip(go!, play, clip, sampleProgress, speed, timeLeft));
        return true;
    }

    public void DoAnimator(EngineObject? target, string? stateName, float duration, LuaFunction? finishCallback)
    {
        var go = target as SceneObject ?? (target as Component)?.SceneObject;
        StopAndRelease(go, false);
        if (!EngineObject.IsAlive(go)) return;
        var play = new AnimationPlayData { finishCallback = finishCallback };
        _playingDict[go!] = play;
        play.coPlaying = CoreRunner.GetRunner()?.StartRoutine(PlayState(go!, play, stateName ?? "", duration));
    }

    /// <summary>Loads the controller at <paramref name="path"/> through the object's load companion and sets it.</summary>
    public void SetAnimatorController(Animator? animator, string? path)
    {
        if (!EngineObject.IsAlive(animator) || string.IsNullOrEmpty(path)) return;
        var controller = animator!.SceneObject.GetOrAddComponent<CommonLoadCompanion>().Load<RuntimeAnimatorController>(path);
        if (controller is null) EngineLog.Warning($"AnimationHelper: {path} is not an animator controller", animator);
        else animator.RuntimeAnimatorController = controller;
    }

    /// <summary>Plays the clip at <paramref name="clipPath"/> in place of the clip named <paramref name="stateName"/>, wrapping the controller in an override controller first.</summary>
    public void SetAnimationClip(Animator? animator, string? stateName, string? clipPath)
    {
        if (!EngineObject.IsAlive(animator) || string.IsNullOrEmpty(stateName) || animator!.RuntimeAnimatorController is not { } controller) return;
        if (controller is not AnimatorOverrideController swapped)
        {
            swapped = new AnimatorOverrideController(controller);
            animator.RuntimeAnimatorController = swapped;
        }
        var clip = animator.SceneObject.GetOrAddComponent<AnimClipLoadCompanion>().Load(clipPath);
        if (clip is null) EngineLog.Warning($"AnimationHelper: {clipPath} holds no clip of its name", animator);
        else swapped[stateName!] = clip;
    }

    public void UnloadAnimationClip(Animator? animator, string? clipPath)
    {
        if (EngineObject.IsAlive(animator)) animator!.SceneObject.GetComponent<AnimClipLoadCompanion>()?.Unload(clipPath);
    }

    /// <summary>Ends the object's play, if any, and reports <paramref name="succ"/> when the object is alive.</summary>
    public void StopAndRelease(SceneObject? go, bool succ) => Finish(go, succ, null);

    public void OnAnimationFinished(SceneObject? go, bool succ) => StopAndRelease(go, succ);

    [LuaHide]
    public override void Destroy()
    {
        foreach (var go in _playingDict.Keys.ToArray()) StopAndRelease(go, false);
        _playingDict.Clear();
        ClearInstance();
    }

    /// <summary>Ends the object's play; from its own routine (<paramref name="ending"/>) only while that play is still the object's, and without stopping the routine.</summary>
    private void Finish(SceneObject? go, bool succ, AnimationPlayData? ending)
    {
        if (go is null || !_playingDict.TryGetValue(go, out var play) || (ending is not null && play != ending)) return;
        _playingDict.Remove(go);
        var stopRoutine = ending is null;
        var alive = EngineObject.IsAlive(go);
        if (alive && play.isClip && go.GetComponent<LegacyAnimation>() is { } animation)
        {
            if (animation.IsPlayingAny) animation.Stop();
            animation.Clip = null;
        }
        if (stopRoutine && play.coPlaying is { } routine && CoreRunner.GetRunner() is { } runner) runner.StopRoutine(routine);
        LoaderFactory.ReleaseLoader(play.clipLoader);
        play.timeLeftCallBack?.Dispose();
        if (alive && !CoreRunner.isQuitApplication)
        {
            Report(play.finishCallback, succ, go);
            play.finishAction?.Invoke(succ);
        }
        play.finishCallback?.Dispose();
    }

    private static void Report(LuaFunction? callback, bool succ, SceneObject go)
    {
        if (!LuaReference.IsAliveReference(callback)) return;
        try
        {
            callback!.Call(succ);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"AnimationHelper on {go.Name}: the callback failed: {e.Message}\n{e.LuaTraceback}", go);
        }
    }

    private IEnumerator PlayClip(SceneObject go, AnimationPlayData play, AnimationClip clip, float sampleProgress, float speed, float timeLeft)
    {
        var length = clip.Length;
        var animation = go.GetOrAddComponent<LegacyAnimation>();
        animation.AddClip(clip, clip.Name);
        animation.Clip = clip;
        var state = animation[clip.Name]!;
        state.Speed = speed;
        if (speed < 0f) state.Time = length;
        if (sampleProgress >= 0f)
        {
            animation.SampleAt(clip, length * Math.Min(sampleProgress, 1f));
            yield return null;
        }
        else
        {
            animation.Play(clip.Name);
            // At speed s the clip ends after L / |s| seconds; a speed of 0 never gets there.
            var pace = Math.Abs(speed);
            if (LuaReference.IsAliveReference(play.timeLeftCallBack) && timeLeft > 0f && length > timeLeft)
            {
                yield return new WaitSeconds((length - timeLeft) / pace);
                if (EngineObject.IsAlive(go)) Report(play.timeLeftCallBack, true, go);
                yield return new WaitSeconds(timeLeft / pace);
            }
            else
            {
                yield return new WaitSeconds(length / pace);
            }
            // The wait can end a frame before the player gets there: the object is left at the end the clip ran to.
            if (EngineObject.IsAlive(animation)) animation.SampleAt(clip, speed < 0f ? 0f : length);
        }
        Finish(go, true, play);
    }

    private IEnumerator PlayState(SceneObject go, AnimationPlayData play, string stateName, float duration)
    {
        if (go.GetComponent<Animator>() is not { } animator)
        {
            yield return new WaitForEndOfFrame();
            Finish(go, false, play);
            yield break;
        }
        animator.CrossFadeInFixedTime(stateName, duration);
        animator.Update(0f);
        yield return new WaitSeconds(animator.GetCurrentAnimatorStateInfo(0).Length);
        Finish(go, true, play);
    }
}
