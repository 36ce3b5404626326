using Gantry.Engine.App;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Hosting;

/// <summary>
/// Boots one engine instance: a frame loop on the given clock, a scene world and the application,
/// made current for the calling thread (which becomes the main thread) with the main-thread context
/// installed. Create it in a synchronous method so the engine flows to the code that uses it.
/// Dispose shuts the application down, destroys every object and restores the thread's state.
/// </summary>
public class EngineHost : IDisposable
{
    private readonly FrameLoop? previousLoop;
    private readonly SceneWorld? previousWorld;
    private readonly Application? previousApplication;
    private readonly SynchronizationContext? previousContext;
    private bool disposed;

    public EngineHost(AppOptions options, IRealClock clock)
    {
        ArgumentNullException.ThrowIfNull(options);
        previousLoop = FrameLoop.Current;
        previousWorld = SceneWorld.Current;
        previousApplication = Application.Current;
        previousContext = SynchronizationContext.Current;
        Loop = new FrameLoop(clock);
        World = new SceneWorld(Loop);
        FrameLoop.Current = Loop;
        SceneWorld.Current = World;
        SynchronizationContext.SetSynchronizationContext(Loop.MainThread);
        try
        {
            Application = new Application(options, World);
        }
        catch
        {
            Restore();
            throw;
        }
        Application.Current = Application;
    }

    public FrameLoop Loop { get; }

    public SceneWorld World { get; }

    public Application Application { get; }

    public bool IsDisposed => disposed;

    /// <summary>Runs one frame, timed by the host's clock.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Loop.RunFrame();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Disposed from a callback of its own frame, the engine runs nothing more of that frame.
        Loop.Halt();
        try
        {
            Application.Shutdown();
            World.Dispose();
            OnDisposed();
        }
        finally
        {
            Restore();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs after the engine is torn down, before the thread's previous state comes back.</summary>
    protected virtual void OnDisposed() { }

    private void Restore()
    {
        FrameLoop.Current = previousLoop;
        SceneWorld.Current = previousWorld;
        Application.Current = previousApplication;
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
