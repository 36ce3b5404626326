using System.Collections;

namespace Gantry.Engine.Loop;

/// <summary>Starts routines and resumes them in the routines phase and at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = [];
    private readonly Func<Routine, bool> isReadyInPass;

    internal RoutineScheduler(FrameTime time)
    {
        Time = time;
        isReadyInPass = r => r.IsReadyInPass(Time);
    }

    internal FrameTime Time { get; }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine Start(IEnumerator body, IRoutineHost? host = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, host);
        routines.Add(routine);
        host?.OnRoutineStarted(routine);
        routine.Resume();
        return routine;
    }

    /// <summary>A handle that has already ended, for a start that was refused.</summary>
    internal Routine CreateEnded()
    {
        var routine = new Routine(this, Enumerable.Empty<object>().GetEnumerator(), null);
        routine.Stop();
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during the pass wait for the next frame.</summary>
    internal void RunPass() => ResumeWhere(isReadyInPass);

    internal void RunEndOfFrame() => ResumeWhere(static r => r.WaitsForEndOfFrame);

    private void ResumeWhere(Func<Routine, bool> isReady)
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (isReady(routine)) routine.Resume();
        }
        routines.RemoveAll(static r => r.IsDone);
    }
}
