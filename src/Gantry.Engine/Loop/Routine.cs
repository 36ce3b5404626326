using System.Collections;
using Gantry.Engine.Core;

namespace Gantry.Engine.Loop;

/// <summary>
/// A resumable routine: a stack of iterators (a yielded iterator runs nested inside this routine),
/// stepped by its scheduler. The handle stays valid after the routine ends; stopping an ended
/// routine does nothing.
/// </summary>
public sealed class Routine
{
    private enum WaitKind { None, NextFrame, ScaledTime, RealTime, Condition, OtherRoutine, EndOfFrame }

    private readonly RoutineScheduler scheduler;
    private readonly Stack<IEnumerator> stack = new();
    private List<Routine>? waiters;
    private WaitKind wait;
    private double resumeAt;
    private IRoutineWait? condition;
    private int yieldedInFrame;
    private bool stepping;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, IRoutineHost? host)
    {
        this.scheduler = scheduler;
        Host = host;
        stack.Push(body);
    }

    public IRoutineHost? Host { get; }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    /// <summary>Ends the routine where it stands; it never resumes.</summary>
    public void Stop() => Finish();

    /// <summary>
    /// Ends every routine of the set before any routine waiting on one of them resumes, so a waiter
    /// in the set (a sibling on the same host) does not run once more on its way out.
    /// </summary>
    internal static void StopAll(Routine[] routines)
    {
        foreach (var routine in routines) routine.Finish(resumeWaiters: false);
        foreach (var routine in routines)
        {
            if (!routine.stepping) routine.ResumeWaiters();
        }
    }

    internal bool WaitsForEndOfFrame => !IsDone && wait == WaitKind.EndOfFrame;

    /// <summary>True when the per-frame pass should resume this routine now.</summary>
    internal bool IsReadyInPass(FrameTime time)
    {
        if (IsDone || yieldedInFrame == time.FrameCount) return false;
        return wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => time.Elapsed >= resumeAt,
            WaitKind.RealTime => time.RealtimeSinceStartupAsDouble >= resumeAt,
            WaitKind.Condition => ConditionMet(),
            _ => false,
        };
    }

    /// <summary>A condition that throws ends its routine, as a throwing step does, so the rest of the pass still runs.</summary>
    private bool ConditionMet()
    {
        try
        {
            return !condition!.KeepWaiting;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, Host as EngineObject);
            Finish();
            return false;
        }
    }

    /// <summary>Runs the routine until it yields something that makes it wait, or ends.</summary>
    internal void Resume()
    {
        if (IsDone || stepping) return;
        stepping = true;
        try
        {
            RunUntilWait();
        }
        finally
        {
            stepping = false;
        }
        if (IsDone) ResumeWaiters();
    }

    private void RunUntilWait()
    {
        wait = WaitKind.None;
        condition = null;
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, Host as EngineObject);
                Finish();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) Finish();
                continue;
            }
            if (Wait(top.Current)) return;
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine can go on at once.</summary>
    private bool Wait(object? yielded)
    {
        var time = scheduler.Time;
        yieldedInFrame = time.FrameCount;
        switch (yielded)
        {
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            case Routine other:
                if (other.IsDone || other == this) return false;
                (other.waiters ??= []).Add(this);
                wait = WaitKind.OtherRoutine;
                return true;
            case WaitSeconds seconds:
                wait = WaitKind.ScaledTime;
                resumeAt = time.Elapsed + WaitLength(seconds.Seconds);
                return true;
            case WaitSecondsRealtime realtime:
                wait = WaitKind.RealTime;
                resumeAt = time.RealtimeSinceStartupAsDouble + WaitLength(realtime.Seconds);
                return true;
            case WaitForEndOfFrame:
                wait = WaitKind.EndOfFrame;
                return true;
            case IRoutineWait waitCondition:
                wait = WaitKind.Condition;
                condition = waitCondition;
                return true;
            default:
                wait = WaitKind.NextFrame;
                return true;
        }
    }

    // NaN never compares as reached, so it would hold the routine for ever; it waits one frame instead.
    private static double WaitLength(float seconds) => float.IsNaN(seconds) ? 0 : seconds;

    private void Finish(bool resumeWaiters = true)
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        condition = null;
        Host?.OnRoutineEnded(this);
        if (resumeWaiters && !stepping) ResumeWaiters();
    }

    private void ResumeWaiters()
    {
        if (waiters is null) return;
        var resumed = waiters;
        waiters = null;
        foreach (var waiter in resumed)
        {
            if (waiter.wait == WaitKind.OtherRoutine) waiter.Resume();
        }
    }
}
