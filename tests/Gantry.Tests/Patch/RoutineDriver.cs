using System.Collections;
using System.Diagnostics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Patch;

/// <summary>Hosts routines in a test and steps the engine until they end.</summary>
internal sealed class RoutineDriver : Behaviour
{
    public static RoutineDriver Create() => new SceneObject("RoutineDriver").AddComponent<RoutineDriver>();

    /// <summary>Starts the routine and steps frames (pausing a little for real I/O) until it ends or the time runs out.</summary>
    public Routine Run(HeadlessHost host, IEnumerator body, double seconds = 10)
    {
        var routine = StartRoutine(body);
        var clock = Stopwatch.StartNew();
        while (routine.IsRunning && clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            Thread.Sleep(1);
        }
        return routine;
    }
}
