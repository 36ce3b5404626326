using Gantry.Engine.Loop;

namespace Gantry.Net;

/// <summary>
/// Waits on the main thread for seconds of the engine's real-time clock, looked at once per frame,
/// so a waiting connection costs no thread and follows the engine's clock.
/// </summary>
internal static class RealtimeDelay
{
    /// <summary>Completes once <paramref name="seconds"/> have passed; cancelled, it ends with <see cref="OperationCanceledException"/>.</summary>
    public static Task Wait(double seconds, CancellationToken cancellation)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var loop = FrameLoop.RequireCurrent();
        var until = loop.Time.RealtimeSinceStartupAsDouble + seconds;
        IDisposable? check = null;
        check = loop.AddPhaseHandler(FramePhase.Update, () =>
        {
            if (cancellation.IsCancellationRequested) done.TrySetCanceled(cancellation);
            else if (loop.Time.RealtimeSinceStartupAsDouble >= until) done.TrySetResult();
            else return;
            check!.Dispose();
        });
        return done.Task;
    }
}
