namespace Gantry.Engine.Tween;

/// <summary>
/// Tweens and callbacks placed on one time line: appended ones start when everything before has
/// ended, joined ones start with the step appended last. The sequence eases its own time (linear
/// unless set otherwise) and places every step at its point on the line; callbacks run when the
/// line passes them going forwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween Tween, float At)> steps = [];
    private readonly List<(Action Callback, float At)> callbacks = [];
    private float lastStart;
    private int lastPass;
    private float lastTime = -1f;
    private int sweeps;

    internal Sequence() : base(0f) => Ease = Ease.Linear;

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Runs <paramref name="tween"/> together with the step appended (or inserted) last; with no step yet, at the start.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.IsNested || !tween.IsActive) throw new ArgumentException("Only a live tween that is in no sequence can join one.", nameof(tween));
        if (!float.IsFinite(at) || at < 0f) throw new ArgumentOutOfRangeException(nameof(at), at, "a step's place must be a finite, non-negative time");
        tween.IsNested = true;
        steps.Add((tween, at));
        lastStart = at;
        Duration = Math.Max(Duration, at + tween.NestedLength);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add((callback, Duration));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "an interval must be finite and not negative");
        Duration += seconds;
        return this;
    }

    private protected override void Apply(int pass, float progress)
    {
        var time = progress * Duration;
        if (pass > lastPass && LoopType == LoopType.Restart)
        {
            Sweep(Duration);
            for (var i = steps.Count - 1; i >= 0; i--) steps[i].Tween.MoveNested(0f);
            lastTime = -1f;
        }
        lastPass = pass;
        Sweep(time);
    }

    private protected override void OnKilled()
    {
        foreach (var (tween, _) in steps) tween.Kill();
    }

    private void Sweep(float time)
    {
        // By index: a step or callback may add to the sequence while it is swept. One that moves
        // the sequence (a restart, a jump) sweeps it there itself, and this sweep is over.
        var sweep = ++sweeps;
        if (time >= lastTime)
        {
            for (var i = 0; i < steps.Count && IsActive && sweep == sweeps; i++) steps[i].Tween.MoveNested(time - steps[i].At);
            for (var i = 0; i < callbacks.Count && IsActive && sweep == sweeps; i++)
            {
                var (callback, at) = callbacks[i];
                if (lastTime < at && at <= time) Invoke(callback);
            }
        }
        else
        {
            for (var i = steps.Count - 1; i >= 0 && sweep == sweeps; i--) steps[i].Tween.MoveNested(time - steps[i].At);
        }
        if (sweep != sweeps) return;
        // Back at the start, the callbacks placed there run again on the way forwards.
        lastTime = time <= 0f && time < lastTime ? -1f : time;
    }
}
