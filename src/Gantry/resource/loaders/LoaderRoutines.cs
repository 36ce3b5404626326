using System.Collections;
using Gantry.Engine.Loop;
using Gantry.Runtime;

namespace Gantry.Resource.Loaders;

/// <summary>Runs loading routines on the hidden runner; its first step runs inside the start call.</summary>
internal static class LoaderRoutines
{
    /// <summary>
    /// Starts the routine on the runner. While the application quits there is no runner, and a load
    /// asked for then still has to end, so it runs on the engine's loop without a host.
    /// </summary>
    public static Routine Start(IEnumerator body) =>
        CoreRunner.GetRunner() is { } runner ? runner.StartRoutine(body) : FrameLoop.RequireCurrent().Routines.Start(body);
}
