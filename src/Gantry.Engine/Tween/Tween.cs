using Gantry.Engine.Core;

namespace Gantry.Engine.Tween;

/// <summary>
/// Something that changes over time: a delay, then <see cref="Loops"/> passes of
/// <see cref="Duration"/> seconds each, eased. A tween starts playing when it is made and is
/// advanced in the Update phase of its engine's frame; one that completes is killed unless
/// <see cref="AutoKill"/> is off. A tween inside a <see cref="Sequence"/> is driven by it instead.
/// </summary>
public abstract class Tween
{
    private Action? onStart;
    private Action? onUpdate;
    private Action? onComplete;
    private Action? onKill;
    private float elapsedDelay;
    private bool started;
    private bool startCalled;
    private bool faulted;
    private float duration;
    private int loops = 1;
    // Kept with the two it comes from: every frame of every tween reads it.
    private float fullDuration;
    private Ease ease = Ease.Unset;
    private Func<float, float>? easeCurve;
    // The curve in force, the custom one or the ease's, so a frame makes one call for it.
    private Func<float, float> curve = Easing.CurveOf(Ease.Unset);
    private object? target;
    // The target as an engine object, so the per-frame check needs no type test.
    private EngineObject? targetObject;

    internal Tween(float duration) => Duration = duration;

    /// <summary>Any value to find the tween by (<see cref="Tweens.Pause(object)"/>, <see cref="Tweens.Play(object)"/>).</summary>
    public object? Id { get; set; }

    /// <summary>What the tween belongs to, for <see cref="Tweens.Kill(object, bool)"/>. A destroyed engine object here stops the tween without calling back.</summary>
    public object? Target
    {
        get => target;
        set
        {
            target = value;
            targetObject = value as EngineObject;
        }
    }

    public float Delay { get; internal set; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration
    {
        get => duration;
        private protected set
        {
            duration = value;
            fullDuration = FullLength(value, loops);
        }
    }

    /// <summary>Passes to run; -1 runs forever.</summary>
    public int Loops
    {
        get => loops;
        internal set
        {
            loops = value;
            fullDuration = FullLength(duration, value);
        }
    }

    public LoopType LoopType { get; internal set; }

    public Ease Ease
    {
        get => ease;
        internal set
        {
            ease = value;
            curve = easeCurve ?? Easing.CurveOf(value);
        }
    }

    /// <summary>A curve that replaces <see cref="Ease"/> when set: progress 0..1 in, eased progress out.</summary>
    public Func<float, float>? EaseCurve
    {
        get => easeCurve;
        internal set
        {
            easeCurve = value;
            curve = value ?? Easing.CurveOf(ease);
        }
    }

    /// <summary>Advance on unscaled time, so a time scale of 0 does not stop the tween.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Kill the tween when it completes; off for tweens that are kept to be played again.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Seconds into the passes (the delay not counted).</summary>
    public float Position { get; private set; }

    /// <summary><see cref="Duration"/> times <see cref="Loops"/>; infinite for endless loops.</summary>
    public float FullDuration => fullDuration;

    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsBackwards { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>True once the tween belongs to a sequence.</summary>
    public bool IsNested { get; internal set; }

    /// <summary>The engine object the tween writes to; when it is destroyed the tween stops without calling back.</summary>
    internal EngineObject? Anchor { get; set; }

    /// <summary>Seconds the tween takes inside a sequence: its delay and one run of its passes.</summary>
    internal float NestedLength => Delay + (Loops < 0 ? Duration : FullDuration);

    internal bool IsAbandoned => targetObject is { IsDestroyed: true } || Anchor is { IsDestroyed: true };

    /// <summary>Killed, or driven by a sequence: no longer the system's to advance.</summary>
    internal bool IsFinished => !IsActive || IsNested;

    internal void OnStart(Action? callback) => onStart += callback;

    internal void OnUpdate(Action? callback) => onUpdate += callback;

    internal void OnComplete(Action? callback) => onComplete += callback;

    /// <summary>Runs when the tween is killed (also after an automatic kill on completion), not when it stops for a destroyed target.</summary>
    internal void OnKill(Action? callback) => onKill += callback;

    /// <summary>Plays from where the tween is, in its current direction; false when it was playing already or is gone.</summary>
    public bool Play()
    {
        if (!IsActive || IsPlaying) return false;
        if (IsBackwards ? Position <= 0f : IsComplete) return false;
        IsPlaying = true;
        return true;
    }

    /// <summary>Stops advancing; false when it was not playing.</summary>
    public bool Pause()
    {
        if (!IsActive || !IsPlaying) return false;
        IsPlaying = false;
        return true;
    }

    public void PlayForward()
    {
        if (!IsActive) return;
        IsBackwards = false;
        IsPlaying = Position < FullDuration;
    }

    public void PlayBackwards()
    {
        if (!IsActive) return;
        IsBackwards = true;
        IsComplete = false;
        IsPlaying = Position > 0f;
    }

    /// <summary>Back to the start and playing forwards, running the delay again unless <paramref name="includeDelay"/> is false.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        ResetToStart(includeDelay);
        IsPlaying = true;
        MoveTo(0f, forward: true);
    }

    /// <summary>Back to the start, paused; the delay runs again on the next play unless <paramref name="includeDelay"/> is false.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive) return;
        ResetToStart(includeDelay);
        IsPlaying = false;
        if (started) Render(0f, forward: false);
    }

    /// <summary>Jumps to <paramref name="seconds"/> into the passes (past the delay); completes when that is the end.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (!IsActive || !float.IsFinite(seconds)) return;
        elapsedDelay = Delay;
        IsPlaying = andPlay;
        MoveTo(seconds, forward: seconds >= Position);
    }

    /// <summary>Jumps to the end and calls back as completion does; endless loops cannot complete.</summary>
    public void Complete()
    {
        if (!IsActive || Loops < 0 || IsNested) return;
        IsBackwards = false;
        elapsedDelay = Delay;
        MoveTo(FullDuration, forward: true);
    }

    /// <summary>Ends the tween for good, completing it first when <paramref name="complete"/> is set.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        Invoke(onKill);
        OnKilled();
    }

    /// <summary>Seconds of this pass past the delay; a negative delay jumps that far into the tween at once.</summary>
    internal void ApplyDelay(float seconds)
    {
        if (seconds >= 0f)
        {
            Delay = seconds;
            return;
        }
        Delay = 0f;
        Goto(-seconds, andPlay: IsPlaying);
    }

    internal void StartPaused() => IsPlaying = false;

    /// <summary>Stops the tween whose target is gone: nothing is written and no callback runs.</summary>
    internal void Abandon()
    {
        IsActive = false;
        IsPlaying = false;
        OnKilled();
    }

    internal void Advance(float deltaTime)
    {
        if (!IsActive || !IsPlaying) return;
        if (!IsBackwards && elapsedDelay < Delay)
        {
            elapsedDelay += deltaTime;
            if (elapsedDelay < Delay) return;
            deltaTime = elapsedDelay - Delay;
            elapsedDelay = Delay;
        }
        MoveTo(IsBackwards ? Position - deltaTime : Position + deltaTime, !IsBackwards);
    }

    /// <summary>Places a nested tween at <paramref name="sequenceTime"/> seconds from its place in the sequence.</summary>
    internal void MoveNested(float sequenceTime)
    {
        if (!IsActive) return;
        // A step whose object is gone stops as a tween of its own would; the sequence plays on.
        if (IsAbandoned)
        {
            Abandon();
            return;
        }
        var local = sequenceTime - Delay;
        if (!started && local < 0f) return;
        MoveTo(local, forward: local >= Position);
    }

    /// <summary>Reads the values the tween starts from; called once, when it first moves.</summary>
    private protected virtual void Startup()
    {
    }

    /// <summary>Applies the eased progress of the current pass (0 at its start, 1 at its end).</summary>
    private protected abstract void Apply(int pass, float progress);

    private protected virtual void OnKilled()
    {
    }

    // The check stays at the call site, so a tween without callbacks makes no call for them.
    private protected static void Invoke(Action? callback)
    {
        if (callback is not null) InvokeGuarded(callback);
    }

    private static void InvokeGuarded(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private static float FullLength(float duration, int loops) => loops < 0 ? float.PositiveInfinity : duration * loops;

    private void ResetToStart(bool includeDelay)
    {
        IsBackwards = false;
        IsComplete = false;
        startCalled = false;
        elapsedDelay = includeDelay ? 0f : Delay;
        Position = 0f;
    }

    private void MoveTo(float target, bool forward)
    {
        Position = target < 0f ? 0f : target > fullDuration ? fullDuration : target;
        if (!started)
        {
            started = true;
            try
            {
                Startup();
            }
            catch (Exception e)
            {
                if (!Fault(e)) return;
            }
        }
        // Every callback may kill the tween: nothing is written or called back after that.
        if (forward && !startCalled)
        {
            startCalled = true;
            Invoke(onStart);
            if (!IsActive) return;
        }
        if (!faulted)
        {
            try
            {
                Render(Position, forward);
            }
            catch (Exception e)
            {
                if (!Fault(e)) return;
            }
        }
        if (!IsActive) return;
        Invoke(onUpdate);
        if (!IsActive) return;
        if (forward && Position >= FullDuration)
        {
            if (IsComplete) return;
            IsComplete = true;
            if (!IsNested) IsPlaying = false;
            Invoke(onComplete);
            // A completion callback that restarted or rewound the tween keeps it.
            if (AutoKill && !IsNested && IsComplete) Kill();
        }
        else
        {
            IsComplete = false;
            if (!forward && Position <= 0f && !IsNested) IsPlaying = false;
        }
    }

    /// <summary>
    /// A getter or setter that threw would throw again every frame and the tween would never end: it
    /// writes no more. A tween on its own stops as one whose target is gone (false: nothing more to
    /// do); one in a sequence keeps its place so the rest of the sequence plays on.
    /// </summary>
    private bool Fault(Exception failure)
    {
        EngineLog.Exception(failure);
        faulted = true;
        if (IsNested) return true;
        Abandon();
        return false;
    }

    private void Render(float position, bool forward)
    {
        if (Duration <= 0f)
        {
            Apply(0, Eased(forward ? 1f : 0f));
            return;
        }
        int pass;
        float within;
        if (position >= FullDuration)
        {
            pass = Loops - 1;
            within = Duration;
        }
        else
        {
            pass = (int)(position / Duration);
            within = position - pass * Duration;
        }
        var progress = within / Duration;
        if (LoopType == LoopType.Yoyo && (pass & 1) == 1) progress = 1f - progress;
        Apply(pass, Eased(progress));
    }

    private float Eased(float progress) => curve(progress);
}
