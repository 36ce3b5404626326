using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// Runs actions queued from any thread on the main thread, the due ones each frame within a time
/// budget (33 ms at first; at least one action runs in a frame that has one due). The component
/// lives on a "Loom" object in the engine's first scene; when it is disabled the next use makes a
/// new one, which goes on with the queue the old one left. <see cref="RunAsync"/> hands work to at
/// most eight pool workers at a time.
/// </summary>
public sealed class Loom : Behaviour
{
    private const int maxThreads = 8;
    private static readonly EngineSlot<Loom?> current = new(() => null);
    private static int numThreads;
    private LoomQueue queue = null!;
    private int maxWorkingTimePerFrame = 33;

    public static Loom Current
    {
        get
        {
            Initialize();
            return current.Value!;
        }
    }

    public int MaxWorkingTimePerFrame
    {
        get => maxWorkingTimePerFrame;
        set => maxWorkingTimePerFrame = Math.Max(value, 0);
    }

    /// <summary>Makes the engine's dispatcher when it has none; on the main thread only.</summary>
    public static void Initialize()
    {
        if (IsAlive(current.Value) && current.Value!.Enabled) return;
        var holder = new SceneObject("Loom");
        SceneWorld.RequireCurrent().KeepAcrossScenes(holder);
        var loom = holder.AddComponent<Loom>();
        loom.queue = LoomQueue.Of(FrameLoop.Current!);
        current.Value = loom;
    }

    public static void QueueOnMainThread(Action? action) => QueueOnMainThread(action, 0f);

    /// <summary>Queues the action to run on the main thread <paramref name="time"/> seconds from now; from any thread of an engine.</summary>
    public static void QueueOnMainThread(Action? action, float time) =>
        QueueOnMainThread(FrameLoop.Current ?? throw new InvalidOperationException("Loom needs a running engine."), action, time);

    /// <summary>The same for a given engine, for threads that do not carry one.</summary>
    internal static void QueueOnMainThread(FrameLoop loop, Action? action, float time = 0f)
    {
        if (action is null) return;
        if (loop.MainThread.IsMainThread) Initialize();
        // Only the main thread can make the component; one is asked for so the action is not stranded.
        else loop.MainThread.Post(Initialize);
        LoomQueue.Of(loop).Enqueue(action, time);
    }

    /// <summary>Runs the work on a pool worker, waiting while eight are busy; what it throws is dropped.</summary>
    public static Thread? RunAsync(Action a)
    {
        while (Volatile.Read(ref numThreads) >= maxThreads) Thread.Sleep(100);
        Interlocked.Increment(ref numThreads);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                a();
            }
            catch (Exception)
            {
                // Background work reports its own failures; the dispatcher only bounds it.
            }
            finally
            {
                Interlocked.Decrement(ref numThreads);
            }
        });
        return null;
    }

    protected override void Update() => queue.RunDue(maxWorkingTimePerFrame);

    protected override void OnDisable()
    {
        if (current.Value == this) current.Value = null;
    }
}
