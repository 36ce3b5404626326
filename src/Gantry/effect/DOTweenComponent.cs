using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>
/// Moves, rotates and scales its object (or its UI rectangle) for Lua, and runs chains of moves
/// and rotations described by a Lua table. Every tween it starts is tagged with the component,
/// so <see cref="KillTween"/> and the component's destruction stop them all; Lua callbacks run at
/// most once, when their tween completes, and are released either way.
/// </summary>
[LuaExport]
public sealed class DOTweenComponent : Behaviour
{
    private const Ease MoveEase = Ease.OutCubic;
    private const int DefaultEaseType = (int)Ease.OutCubic;

    private Sequence? seq;
    private Tween? flySeq;
    private Tween? moveTween;
    private Tween? moveTweenFull;

    /// <summary>Turns to the Euler angles (0, 0, <paramref name="degree"/>) the shortest way.</summary>
    public void Rotate(float degree, float duration) =>
        Transform.TweenRotate(new Vector3(0f, 0f, degree), duration).SetEase(MoveEase).SetTarget(this);

    public void MoveToX(float x, float duration) =>
        Transform.TweenLocalMoveX(x, duration).SetEase(MoveEase).SetTarget(this);

    /// <summary>
    /// Moves the local x to <paramref name="x"/>, activating the object first when
    /// <paramref name="activeWhenEnd"/> is true, deactivating it at the end otherwise; ignored while
    /// the previous such move still plays.
    /// </summary>
    public void MoveToXSetActive(float x, float duration, bool activeWhenEnd)
    {
        if (seq is { IsActive: true, IsPlaying: true }) return;
        seq = Tweens.Sequence();
        if (activeWhenEnd) SceneObject.SetActive(true);
        seq.Append(Transform.TweenLocalMoveX(x, duration).SetEase(MoveEase)).SetTarget(this);
        if (!activeWhenEnd) seq.AppendCallback(() => SceneObject.SetActive(false));
    }

    /// <summary>Scales uniformly to <paramref name="scaleRate"/>; <paramref name="mode"/> picks the curve: 0 linear, 1 out-circular, 2 in-out-bounce.</summary>
    public void Scale(float scaleRate, float duration, int mode)
    {
        var ease = mode switch
        {
            0 => Ease.Linear,
            1 => Ease.OutCirc,
            2 => Ease.InOutBounce,
            _ => throw new LuaException($"DOTweenComponent.Scale: mode {mode} is not 0 (linear), 1 (out-circular) or 2 (in-out-bounce)"),
        };
        Transform.TweenScale(scaleRate, duration).SetEase(ease).SetTarget(this);
    }

    /// <summary>Tweens the anchored x to <paramref name="targetX"/>; a still playing tween of the previous call is killed first.</summary>
    public void UIMoveToX(float targetX, float duration)
    {
        if (RectOrWarn(nameof(UIMoveToX)) is not { } rect) return;
        if (flySeq is { IsActive: true, IsPlaying: true }) flySeq.Kill();
        var position = rect.AnchoredPosition3D;
        flySeq = rect.TweenAnchorPos3D(position with { X = targetX }, duration).SetTarget(this);
    }

    /// <summary>Tweens the anchored 3D position to <paramref name="endPos"/>; a still active tween of the previous call is completed first.</summary>
    public void UITweenMove(Vector3 endPos, float duration, LuaFunction? luaFunc)
    {
        StartUIMove(nameof(UITweenMove), ref moveTween, endPos, duration, luaFunc, Ease.InOutCubic, ignoreTimeScale: false);
    }

    /// <summary>As <see cref="UITweenMove"/> with its own previous tween, an ease number and a choice of unscaled time; returns the tween's id (0 without a UI rectangle).</summary>
    public int UITweenMoveFull(Vector3 endPos, float duration, LuaFunction? luaFunc, int easeType = DefaultEaseType, bool ignoreTimeScale = false)
    {
        StartUIMove(nameof(UITweenMoveFull), ref moveTweenFull, endPos, duration, luaFunc, Easing.FromNumber(easeType), ignoreTimeScale);
        if (moveTweenFull is null) return 0;
        var id = moveTweenFull.GetHashCode();
        moveTweenFull.SetId(id);
        return id;
    }

    /// <summary>Pauses every tween with that id; true when at least one was paused.</summary>
    public bool PauseTween(int id) => Tweens.Pause(id);

    /// <summary>Plays every tween with that id; true when at least one was played.</summary>
    public bool PlayTween(int id) => Tweens.Play(id);

    public void DoMove(Vector3 endValue, float duration, LuaFunction? endCB = null, bool isLocal = false, int easeType = DefaultEaseType) =>
        WithCallback(Move(endValue, duration, isLocal).SetEase(easeType).SetTarget(this), endCB, nameof(DoMove));

    /// <summary>Turns to the Euler angles <paramref name="endValue"/> the shortest way.</summary>
    public void DoRotate(Vector3 endValue, float duration, LuaFunction? endCB = null, bool isLocal = false, int easeType = DefaultEaseType) =>
        WithCallback(Turn(endValue, duration, isLocal).SetEase(easeType).SetTarget(this), endCB, nameof(DoRotate));

    /// <summary>
    /// Tweens a vector from <paramref name="startValue"/> to <paramref name="endValue"/> and orbits
    /// <paramref name="point"/> by the negated change of its y (about the world up axis) and of its x
    /// (about the world right axis) on every update.
    /// </summary>
    public void DoRotateAround(Vector3 point, Vector3 startValue, Vector3 endValue, float duration, LuaFunction? endCB = null,
        int easeType = DefaultEaseType, bool ignoreTimeScale = false)
    {
        var current = startValue;
        var transform = Transform;
        var tween = Tweens.Make(() => startValue, value =>
        {
            var previous = current;
            current = value;
            transform.RotateAround(point, Vector3.UnitY, previous.Y - value.Y);
            transform.RotateAround(point, Vector3.UnitX, previous.X - value.X);
        }, endValue, duration, TweenValueKinds.Vector3, transform);
        WithCallback(tween.SetEase(easeType).SetUpdate(ignoreTimeScale).SetTarget(this), endCB, nameof(DoRotateAround));
    }

    /// <summary>
    /// Runs the steps of <c>lt.tween</c> (moves and rotations in world space, appended or joined)
    /// as one sequence, then <c>lt.cb</c>. Every step is checked before anything starts; a bad one
    /// is a Lua error naming the step and field, raised after the table was released.
    /// </summary>
    public void DoSequence(LuaTable? lt)
    {
        if (lt is null) return;
        var steps = new List<TweenSequenceStep>();
        OnceLuaCallback? final = null;
        try
        {
            ReadSequence(lt, steps, ref final);
        }
        catch (LuaException)
        {
            foreach (var step in steps) step.Callback?.Release();
            final?.Release();
            throw;
        }
        finally
        {
            lt.Dispose();
        }
        if (steps.Count == 0)
        {
            // Nothing to run, so the final callback is never called: let go of it.
            final?.Release();
            return;
        }
        var sequence = Tweens.Sequence();
        foreach (var step in steps) AddStep(sequence, step);
        sequence.SetTarget(this);
        if (final is not null) sequence.AppendCallback(final.Call).WithKill(final.Release);
    }

    /// <summary>Kills, without completing, every tween of this component; returns how many.</summary>
    public int KillTween() => Tweens.Kill(this);

    protected override void OnDestroy() => KillTween();

    private static void ReadSequence(LuaTable lt, List<TweenSequenceStep> steps, ref OnceLuaCallback? final)
    {
        var value = lt.RawGet("tween");
        if (value is not LuaTable array)
        {
            (value as IDisposable)?.Dispose();
            return;
        }
        using (array)
        {
            var length = array.Length;
            if (length == 0) return;
            for (var i = 1; i <= length; i++)
            {
                var element = array.RawGet(i);
                if (element is LuaTable step)
                {
                    using (step) steps.Add(TweenSequenceStep.Read(step, i));
                }
                else
                {
                    (element as IDisposable)?.Dispose();
                }
            }
            if (TweenSequenceStep.TakeFunction(lt.RawGet("cb")) is { } cb) final = new OnceLuaCallback(cb, nameof(DoSequence));
        }
    }

    private void AddStep(Sequence sequence, TweenSequenceStep step)
    {
        Tween? tween = step.Type switch
        {
            "move" => Move(step.EndValue, step.Duration, isLocal: false),
            "rotate" => Turn(step.EndValue, step.Duration, isLocal: false),
            _ => null,
        };
        if (tween is not { IsActive: true })
        {
            step.Callback?.Release();
            return;
        }
        tween.SetEase(step.Ease);
        if (step.Callback is { } callback) tween.WithComplete(callback.Call).WithKill(callback.Release);
        if (step.IsJoin) sequence.Join(tween);
        else sequence.Append(tween);
    }

    private Tweener<Vector3> Move(Vector3 endValue, float duration, bool isLocal) =>
        isLocal ? Transform.TweenLocalMove(endValue, duration) : Transform.TweenMove(endValue, duration);

    private Tweener<Quaternion> Turn(Vector3 endValue, float duration, bool isLocal) =>
        isLocal ? Transform.TweenLocalRotate(endValue, duration) : Transform.TweenRotate(endValue, duration);

    /// <summary>
    /// Completes the move in <paramref name="slot"/> and starts the new one there. A move that the
    /// completed callback started in the same slot is killed: this later call supersedes it, and
    /// two moves on one rectangle would fight (completing it instead could chain without end).
    /// </summary>
    private void StartUIMove(string operation, ref Tween? slot, Vector3 endPos, float duration, LuaFunction? luaFunc, Ease ease, bool ignoreTimeScale)
    {
        if (RectOrWarn(operation) is not { } rect)
        {
            luaFunc?.Dispose();
            slot = null;
            return;
        }
        var previous = slot;
        if (previous is { IsActive: true }) previous.Complete();
        if (slot != previous) slot?.Kill();
        var tween = rect.TweenAnchorPos3D(endPos, duration).SetEase(ease).SetUpdate(ignoreTimeScale).SetTarget(this);
        WithCallback(tween, luaFunc, operation);
        slot = tween;
    }

    private static void WithCallback(Tween tween, LuaFunction? function, string operation)
    {
        if (function is null) return;
        var callback = new OnceLuaCallback(function, "DOTweenComponent." + operation);
        tween.WithComplete(callback.Call).WithKill(callback.Release);
        if (!tween.IsActive) callback.Release();
    }

    private RectTransform? RectOrWarn(string operation)
    {
        if (SceneObject.RectTransform is { } rect) return rect;
        EngineLog.Warning($"DOTweenComponent.{operation}: {SceneObject.Name} has no UI rectangle", this);
        return null;
    }
}
