using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Hosting;

/// <summary>
/// Boots an engine with no window: a frame loop on a hand-driven clock, a scene world, and the
/// main-thread context installed on the calling thread, which becomes the main thread. Steps
/// frames with a fixed delta. Dispose it to destroy everything and restore the thread's context.
/// Create it in the test method (or a synchronous constructor) so the engine flows to the test.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly FrameLoop? previousLoop;
    private readonly SceneWorld? previousWorld;
    private readonly SynchronizationContext? previousContext;
    private bool disposed;

    public HeadlessHost(float frameDelta = 1f / 60f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameDelta);
        FrameDelta = frameDelta;
        previousLoop = FrameLoop.Current;
        previousWorld = SceneWorld.Current;
        previousContext = SynchronizationContext.Current;
        Loop = new FrameLoop(Clock);
        World = new SceneWorld(Loop);
        FrameLoop.Current = Loop;
        SceneWorld.Current = World;
        SynchronizationContext.SetSynchronizationContext(Loop.MainThread);
    }

    public ManualClock Clock { get; } = new();

    public FrameLoop Loop { get; }

    public SceneWorld World { get; }

    /// <summary>Real seconds that pass per stepped frame.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames, each <see cref="FrameDelta"/> real seconds long.</summary>
    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameDelta);
            Loop.RunFrame();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        World.Dispose();
        FrameLoop.Current = previousLoop;
        SceneWorld.Current = previousWorld;
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
