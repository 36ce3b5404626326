using Gantry.Engine.Scene;
using Gantry.Util;

namespace Gantry.UI.Widgets.Anim;

// Steering the current play: stop, pause, sample, force-end, speed, and each clip type's part of them.
public sealed partial class UIAni2
{
    /// <summary>
    /// Stops the current play when <paramref name="aniName"/> is empty or its name; the play is
    /// forgotten in any case, its callback given back without being called.
    /// </summary>
    public void StopAni(string? aniName)
    {
        StopDelay();
        if (isPlaying is not { } clip) return;
        if (string.IsNullOrEmpty(aniName) || aniName == clip.name) StopByType(clip);
        StopLoop();
        ClearIsPlaying();
    }

    /// <summary>Pauses or resumes the current play when <paramref name="aniName"/> is empty or its name.</summary>
    public void PauseAni(string? aniName, bool isPause)
    {
        StopDelay();
        if (isPlaying is not { } clip || (!string.IsNullOrEmpty(aniName) && aniName != clip.name) || clip.isPause == isPause) return;
        clip.isPause = isPause;
        if (clip.IsLegacyClip) PauseLegacy(clip, isPause);
        else if (clip.IsAnimatorClip)
        {
            if (animator is null) return;
            animator.Speed = isPause ? 0f : clip.isReverse ? -1f : 1f;
        }
        else if (clip.type == UIAniClipType.Dotween && clip.clipDotween is { } tweens)
        {
            foreach (var tween in tweens.Tweens)
            {
                if (isPause) tween.Pause();
                else tween.Play();
            }
        }
        else if (clip.type == UIAniClipType.Scale3DConfig)
        {
            if (isPause) scaleTweener?.Pause();
            else scaleTweener?.Play();
        }
        if (!activeUITween || tweenPlayer is null) return;
        if (isPause) tweenPlayer.Pause();
        else tweenPlayer.Resume();
    }

    /// <summary>Shows the current play at <paramref name="progress"/> (0..1), paused when asked.</summary>
    public void Sample(float progress, bool pause)
    {
        StopDelay();
        if (isPlaying is { } clip) SampleProgress(clip, progress, pause);
    }

    /// <summary>Makes the record of exactly that name current and shows it at <paramref name="progress"/>; an unknown name does nothing.</summary>
    public void Sample(string? aniName, float progress, bool pause)
    {
        StopDelay();
        SampleNamed(aniName, progress, pause);
    }

    /// <summary>Shows the current play at <paramref name="progress"/> (frozen unless <see cref="notForceEnd"/>) and forgets it without calling its callback.</summary>
    public void ForceEndCurAni(float progress)
    {
        StopDelay();
        if (isPlaying is { } clip) SampleProgress(clip, progress, !notForceEnd);
        StopLoop();
        ClearIsPlaying();
    }

    /// <summary>Sets the legacy clip speed of the record found by prefix of its name or clip name, else of the current play.</summary>
    public void SetAnimationSpeed(float speed, string? name)
    {
        if (legacy is null) return;
        var index = FindAni(name, isStartWith: true, findClip: true);
        var state = (index >= 0 ? legacy[mList[index].ClipKey] : null) ?? (isPlaying is { IsLegacyClip: true } clip ? legacy[clip.ClipKey] : null);
        if (state is not null) state.Speed = speed;
    }

    /// <summary>Applies a one-frame dump below <paramref name="root"/>; a record whose property is unknown is logged and skipped.</summary>
    public void Play1FrameDumpData(Transform root, AnimationClip1FrameDumpData? dump) => OneFrameDump.Apply(root, dump);

    private void SampleNamed(string? aniName, float progress, bool pause)
    {
        var index = FindAni(aniName);
        if (index < 0) return;
        var record = mList[index];
        playSerial++;
        isPlaying = record;
        CheckComponent(record);
        SampleProgress(record, progress, pause);
    }

    private void PauseLegacy(UIAniClip clip, bool isPause)
    {
        if (legacy?[clip.ClipKey] is not { } state) return;
        if (isPause)
        {
            clip.pauseTime = state.Time;
            legacy.Stop(clip.ClipKey);
            return;
        }
        state.Time = clip.pauseTime;
        if (!clip.useUnscaledTime) legacy.Play(clip.ClipKey);
    }

    /// <summary>Each type's stop; dumps, sprites and textures go back to the look of the record named "Normal" of their type.</summary>
    private void StopByType(UIAniClip clip)
    {
        if (clip.IsLegacyClip) legacy?.Stop(clip.ClipKey);
        else if (clip.IsAnimatorClip)
        {
            if (animator is null) return;
            animator.CrossFade(clip.name, 0f, 0, 1f);
        }
        else if (clip.type == UIAniClipType.Dotween) clip.clipDotween.ResetAllDotween();
        else if (clip.type == UIAniClipType.Scale3DConfig) KillScale();
        else if (clip.type is UIAniClipType.ClipOr1Frame or UIAniClipType.Sprite or UIAniClipType.Texture
            && mList.Find(record => record is not null && record.name == NORMAL && record.type == clip.type) is { } normal)
            ApplyAtOnce(normal);
        if (activeUITween) tweenPlayer?.Stop();
        StopLoop();
    }

    private void SampleProgress(UIAniClip clip, float progress, bool pause)
    {
        if (clip.IsLegacyClip) SampleLegacy(clip, progress, pause);
        else if (clip.IsAnimatorClip)
        {
            if (animator is null || StateHash(clip) is not { } hash) return;
            animator.Play(hash, 0, progress);
            animator.Speed = pause ? 0f : clip.isReverse ? -1f : 1f;
        }
        else if (clip.type == UIAniClipType.Dotween && clip.clipDotween is { } tweens)
        {
            foreach (var tween in tweens.Tweens) tween.Goto(progress, andPlay: !pause);
        }
        else if (clip.type == UIAniClipType.Scale3DConfig) scaleTweener?.Goto(0f, andPlay: !pause);
        else if (clip.type is not UIAniClipType.GroupAni && progress == 1f) ApplyAtOnce(clip);
        if (activeUITween) tweenPlayer?.Sample(progress);
    }

    private void SampleLegacy(UIAniClip clip, float progress, bool pause)
    {
        if (legacy?[clip.ClipKey] is not { } state) return;
        legacy.Play(clip.ClipKey);
        state.NormalizedTime = progress;
        legacy.Sample();
        if (pause) legacy.Stop();
    }
}
