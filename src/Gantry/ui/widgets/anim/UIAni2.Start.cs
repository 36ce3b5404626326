using System.Collections;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Loop;
using Gantry.Engine.Tween;
using Gantry.Lua;
using Gantry.Util;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.UI.Widgets.Anim;

// Starting plays: by name, by index, after a delay, and each clip type's start.
public sealed partial class UIAni2
{
    /// <summary>
    /// Plays the first record whose name starts with <paramref name="aniName"/> and returns the
    /// seconds the play takes (0 when it was buffered or nothing was found). "BackIn" and "BackOut"
    /// without records of their own play "In" and "Out"; "Normal", "Lock" or "Select" without a
    /// record stop a "Pressed" effect. A <paramref name="loopTime"/> above 0 ends the play (with its
    /// callback) after that many seconds instead of at its finish event.
    /// </summary>
    public float StartAni(string? aniName, bool sampleAtStart = false, bool isStartWith = false, bool reverse = false,
        bool useUnscaledTime = false, LuaFunction? finishCallback = null, float loopTime = 0f)
    {
        StopDelay();
        var index = FindAni(aniName, isStartWith);
        if (index < 0)
        {
            if (aniName is BACK_IN or BACK_OUT)
                return StartAni(aniName == BACK_IN ? IN : OUT, sampleAtStart, isStartWith, reverse, useUnscaledTime, finishCallback);
            if (aniName is NORMAL or LOCK or SELECT && lastAni >= 0 && lastAni < mList.Count && lastAniName == PRESSED) StopByType(mList[lastAni]);
            Release(finishCallback);
            return 0f;
        }
        var record = mList[index];
        if (!SceneObject.ActiveInHierarchy && record.IsAnimatorClip)
        {
            Buffer(aniName!, sampleAtStart, isStartWith, reverse, useUnscaledTime, finishCallback, loopTime);
            return 0f;
        }
        // A pressed scale tween overlays the clip that plays.
        var stopBefore = !(aniName == PRESSED && record.type == UIAniClipType.Scale3DConfig);
        return StartAniWithIndex(index, sampleAtStart, reverse, stopBefore, useUnscaledTime || isIgnoreTimeScale, finishCallback, loopTime);
    }

    /// <summary>Plays the first record whose name or clip name starts with <paramref name="aniName"/>, at once and without a callback.</summary>
    public float StartAniWithClipName(string? aniName, bool reverse) =>
        StartAniWithIndex(FindAni(aniName, isStartWith: true, findClip: true), false, reverse, true, isIgnoreTimeScale, null, -1f);

    /// <summary>Plays the record at <paramref name="index"/>; 0 for an index outside the list.</summary>
    public float StartAniWithIndex(int index, bool sampleAtStart, bool reverse, bool stopBefore, bool useUnscaledTime, LuaFunction? finishCallback, float loopTime)
    {
        if (index < 0 || index >= mList.Count)
        {
            Release(finishCallback);
            return 0f;
        }
        var record = mList[index];
        lastAni = index;
        lastAniName = record.name;
        if (isPlaying is not null && stopBefore) ForceEndCurAni(1f);
        playSerial++;
        isPlaying = record;
        if (record.finishCallback != finishCallback) Release(record.finishCallback);
        record.finishCallback = finishCallback;
        record.loopTime = loopTime > 0f ? loopTime : -1f;
        record.isPause = false;
        CheckComponent(record);
        var duration = PlayByType(record, sampleAtStart, reverse, useUnscaledTime || isIgnoreTimeScale);
        if (loopTime <= 0f) return duration;
        StartLoop(loopTime);
        return loopTime;
    }

    /// <summary>Shows the first frame of the clip at once and plays it after <paramref name="delay"/> seconds of game time.</summary>
    public void SetDelayAni(string? aniName, float delay)
    {
        StopDelay();
        if (string.IsNullOrEmpty(aniName)) return;
        if (delay <= 0f || !IsActiveAndEnabled)
        {
            StartAni(aniName);
            return;
        }
        SampleNamed(aniName, 0f, true);
        delayRoutine = StartRoutine(PlayLater(aniName, delay));
    }

    private IEnumerator PlayLater(string aniName, float delay)
    {
        yield return new WaitSeconds(delay);
        delayRoutine = null;
        StartAni(aniName);
    }

    private void StopDelay()
    {
        StopRoutine(delayRoutine);
        delayRoutine = null;
    }

    private void Buffer(string aniName, bool sampleAtStart, bool isStartWith, bool reverse, bool useUnscaledTime, LuaFunction? finishCallback, float loopTime)
    {
        if (_PlayBuff is not null && _PlayBuff.finishCallback != finishCallback) Release(_PlayBuff.finishCallback);
        _PlayBuff ??= new PlayBuff();
        _PlayBuff.aniName = aniName;
        _PlayBuff.sampleAtStart = sampleAtStart;
        _PlayBuff.isStartWith = isStartWith;
        _PlayBuff.reverse = reverse;
        _PlayBuff.useUnscaledTime = useUnscaledTime;
        _PlayBuff.finishCallback = finishCallback;
        _PlayBuff.loopTime = loopTime;
    }

    private void StartLoop(float seconds)
    {
        StopLoop();
        if (IsActiveAndEnabled) loopRoutine = StartRoutine(EndLoop(seconds));
    }

    private IEnumerator EndLoop(float seconds)
    {
        yield return new WaitSeconds(seconds);
        loopRoutine = null;
        if (isPlaying is not { } clip) yield break;
        var serial = playSerial;
        Call(clip.finishCallback);
        if (isPlaying == clip && playSerial == serial) ForceEndCurAni(1f);
    }

    private void StopLoop()
    {
        StopRoutine(loopRoutine);
        loopRoutine = null;
    }

    /// <summary>Makes sure the components a record plays through exist, and keeps an animator off unless the record needs it.</summary>
    private void CheckComponent(UIAniClip record)
    {
        if (!animatorLookedUp)
        {
            animatorLookedUp = true;
            animator = GetComponent<Animator>();
            if (animator is not null) animator.KeepStateOnDisable = true;
        }
        if (record.IsLegacyClip && Legacy().GetClip(record.ClipKey) is null) Legacy().AddClip(record.clipAni!, record.ClipKey);
        if (record.IsAnimatorClip && animator is null)
        {
            animator = SceneObject.AddComponent<Animator>();
            animator.KeepStateOnDisable = true;
        }
        switch (record.type)
        {
            case UIAniClipType.Scale3DConfig:
                rect ??= SceneObject.RectTransform;
                break;
            case UIAniClipType.Sprite:
                image ??= GetComponent<Engine.UI.Image>();
                break;
            case UIAniClipType.Texture:
                rawImage ??= GetComponent<Engine.UI.RawImage>();
                break;
            case UIAniClipType.GroupAni:
                if (record.groupAni is null) return;
                record.groupAni.replayOnEnable = false;
                record.groupAni.autoSweep = false;
                break;
        }
        if (animator is not null) animator.Enabled = record.IsAnimatorClip;
    }

    /// <summary>Starts the record by its type; the seconds it takes.</summary>
    private float PlayByType(UIAniClip record, bool sampleAtStart, bool reverse, bool unscaled)
    {
        var sampleNow = sampleAtStart && (IsActiveAndEnabled ? isUpdated : !record.IsAnimatorClip);
        record.isReverse = reverse;
        record.useUnscaledTime = unscaled && record.IsLegacyClip;
        var duration = record.type switch
        {
            _ when record.IsLegacyClip => PlayLegacy(record, sampleNow, reverse, unscaled),
            _ when record.IsAnimatorClip => PlayAnimator(record, sampleNow, reverse),
            UIAniClipType.Dotween => record.clipDotween.PlayAllDotween(!reverse, true, false, unscaled),
            UIAniClipType.Scale3DConfig => PlayScale(record, unscaled),
            _ => ApplyAtOnce(record),
        };
        if (activeUITween && tweenPlayer is not null) duration = Math.Max(duration, tweenPlayer.Play(record.name, null));
        return duration;
    }

    private float PlayLegacy(UIAniClip record, bool sampleNow, bool reverse, bool unscaled)
    {
        var clip = record.clipAni!;
        EnsureFinishEvent(clip);
        var player = Legacy();
        if (unscaled) player.Stop();
        var state = player[record.ClipKey]!;
        state.Speed = reverse ? -1f : 1f;
        state.NormalizedTime = reverse ? 1f : 0f;
        if (unscaled)
        {
            if (sampleNow) player.SampleAt(clip, state.Time);
            return clip.Length;
        }
        player.Play(record.ClipKey);
        if (sampleNow && isAniAwake) player.Sample();
        return clip.Length;
    }

    private float PlayAnimator(UIAniClip record, bool sampleNow, bool reverse)
    {
        if (animator is null || StateHash(record) is not { } hash) return 0f;
        EnsureFinishEvent(record.clipAni!);
        animator.Speed = reverse ? -1f : 1f;
        animator.Play(hash, 0, reverse ? 1f : 0f);
        if (sampleNow) animator.Update(0f);
        return record.clipAni!.Length;
    }

    private float PlayScale(UIAniClip record, bool unscaled)
    {
        KillScale();
        if (record.clipS3DDotweenAsset is not { } asset || rect is null) return 0f;
        var config = asset.TweenConfig;
        var target = config.Path.Length == 0 ? rect : rect.Find(config.Path);
        if (target is null) return 0f;
        scaleTweener = target.DOScale(config).SetUpdate(unscaled).SetAutoKill(false);
        return 0f;
    }

    /// <summary>Types that show their look at once: a one-frame dump, a sprite, a texture, a group animation's In sweep.</summary>
    private float ApplyAtOnce(UIAniClip record)
    {
        switch (record.type)
        {
            case UIAniClipType.ClipOr1Frame:
                Play1FrameDumpData(Transform, record.clip1Frame);
                break;
            case UIAniClipType.Sprite when image is not null && record.sourceImage is not null:
                image.Sprite = record.sourceImage;
                break;
            case UIAniClipType.Texture when rawImage is not null && record.sourceTexture is not null:
                rawImage.Texture = record.sourceTexture;
                break;
            case UIAniClipType.GroupAni:
                record.groupAni?.ScheduleAll(AniType.In);
                break;
        }
        return 0f;
    }

    /// <summary>The animator state of the clip's name when layer 0 has it, else the one named after the record.</summary>
    private int? StateHash(UIAniClip record)
    {
        if (record.hash == -1) record.hash = Animator.StringToHash(record.clipAni!.Name);
        if (animator!.HasState(0, record.hash)) return record.hash;
        var byName = Animator.StringToHash(record.name);
        return animator.HasState(0, byName) ? byName : null;
    }

    private void KillScale()
    {
        scaleTweener?.Rewind();
        scaleTweener?.Kill();
        scaleTweener = null;
    }

    /// <summary>Adds the finish event at the clip's end, once per clip asset.</summary>
    private static void EnsureFinishEvent(AnimationClip clip)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].FunctionName == FINISH_EVENT) return;
        }
        clip.AddEvent(new AnimationEvent(clip.Length, FINISH_EVENT));
    }
}
