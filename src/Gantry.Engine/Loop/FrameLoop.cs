using Gantry.Engine.Core;

namespace Gantry.Engine.Loop;

/// <summary>
/// One engine instance's frame loop: its clocks, its main-thread context, its routines and the
/// handlers that modules plug into each <see cref="FramePhase"/>. The loop knows nothing of the
/// modules above it; they register handlers. <see cref="RunFrame"/> runs one frame; a test or a
/// window drives it.
/// </summary>
public sealed class FrameLoop
{
    private static readonly AsyncLocal<FrameLoop?> current = new();
    private readonly PhaseHandlers[] phases;
    private readonly Action runFixedStep;

    public FrameLoop(IRealClock? clock = null)
    {
        Time = new FrameTime(clock ?? new StopwatchClock());
        Routines = new RoutineScheduler(Time);
        MainThread = new MainThreadContext();
        phases = new PhaseHandlers[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < phases.Length; i++) phases[i] = new PhaseHandlers();
        runFixedStep = () => Run(FramePhase.FixedUpdate);
    }

    /// <summary>
    /// The engine that static facades use. It flows with the execution context, so parallel tests
    /// each see their own engine and worker tasks started on the main thread see theirs.
    /// </summary>
    public static FrameLoop? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public FrameTime Time { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The engine's random source; seed it for a run that repeats.</summary>
    public EngineRandom Random { get; } = new();

    public MainThreadContext MainThread { get; }

    /// <summary>The phase being run, or null between frames.</summary>
    public FramePhase? CurrentPhase { get; private set; }

    /// <summary>True once the engine is shut down: no handler runs any more, not even in the frame that shut it down.</summary>
    internal bool IsHalted { get; private set; }

    public static FrameLoop RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine is running on this thread: start one with the headless host or the desktop program.");

    /// <summary>
    /// Adds a handler to a phase. Handlers run by ascending <paramref name="order"/>, then in the
    /// order they were added. Dispose the result to remove it; that is safe from inside a handler.
    /// </summary>
    public IDisposable AddPhaseHandler(FramePhase phase, Action handler, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return phases[(int)phase].Add(handler, order);
    }

    /// <summary>Runs one frame: every phase in order, with the frame time measured from the real clock. A halted loop runs nothing.</summary>
    public void RunFrame()
    {
        if (CurrentPhase is not null) throw new InvalidOperationException("A frame cannot run inside another frame.");
        if (IsHalted) return;
        Time.BeginFrame();
        try
        {
            Run(FramePhase.Input);
            CurrentPhase = FramePhase.PostedCallbacks;
            if (!IsHalted) MainThread.Drain();
            Run(FramePhase.PostedCallbacks);
            CurrentPhase = FramePhase.FixedUpdate;
            if (!IsHalted) Time.RunFixedSteps(runFixedStep);
            Run(FramePhase.Update);
            CurrentPhase = FramePhase.Routines;
            if (!IsHalted) Routines.RunPass();
            Run(FramePhase.Routines);
            Run(FramePhase.Animation);
            Run(FramePhase.LateUpdate);
            Run(FramePhase.PreRender);
            Run(FramePhase.Render);
            Run(FramePhase.EndOfFrame);
            if (!IsHalted) Routines.RunEndOfFrame();
        }
        finally
        {
            CurrentPhase = null;
        }
    }

    /// <summary>Stops the loop for good, from the handler that is running on: a shut-down engine must not run the rest of its frame.</summary>
    internal void Halt() => IsHalted = true;

    /// <summary>Marks the moment the active scene was loaded, for <see cref="FrameTime.SinceSceneLoad"/>.</summary>
    public void MarkSceneLoaded() => Time.SceneLoadedAt = Time.Elapsed;

    private void Run(FramePhase phase)
    {
        CurrentPhase = phase;
        phases[(int)phase].RunAll(this);
    }

    private sealed class PhaseHandlers
    {
        private Entry[] entries = [];
        private long nextSequence;

        public IDisposable Add(Action handler, int order)
        {
            var entry = new Entry(handler, order, nextSequence++, this);
            entries = [.. entries.Append(entry).OrderBy(e => e.Order).ThenBy(e => e.Sequence)];
            return entry;
        }

        public void RunAll(FrameLoop loop)
        {
            // A snapshot: handlers added or removed while running take effect next time.
            foreach (var entry in entries)
            {
                if (loop.IsHalted) return;
                if (entry.Removed) continue;
                try
                {
                    entry.Handler();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }

        private void Remove(Entry entry) => entries = [.. entries.Where(e => e != entry)];

        private sealed class Entry(Action handler, int order, long sequence, PhaseHandlers owner) : IDisposable
        {
            public Action Handler { get; } = handler;
            public int Order { get; } = order;
            public long Sequence { get; } = sequence;
            public bool Removed { get; private set; }

            public void Dispose()
            {
                if (Removed) return;
                Removed = true;
                owner.Remove(this);
            }
        }
    }
}
