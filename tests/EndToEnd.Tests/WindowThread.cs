using System.Collections.Concurrent;
using Gantry.Desktop;

namespace EndToEnd.Tests;

/// <summary>
/// One 320 x 240 window for the tests of a class, opened on first use on a thread of its own, which
/// then runs every piece of work that touches it (its GL context belongs to that thread). Opening
/// and closing windows again and again in one process is not reliable.
/// </summary>
public sealed class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action<Exception?>> work = new();
    private readonly Lazy<Thread> thread;
    private DesktopWindow? window;

    public WindowThread() => thread = new Lazy<Thread>(Start);

    /// <summary>The window; touch it only from work given to <see cref="Run"/>.</summary>
    internal DesktopWindow Window => window ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Runs <paramref name="job"/> on the window's thread and waits for it; its failure, or the window's, is rethrown here.</summary>
    public void Run(Action job)
    {
        _ = thread.Value;
        var done = new TaskCompletionSource();
        work.Add(openFailure =>
        {
            try
            {
                if (openFailure is not null) throw new InvalidOperationException(openFailure.Message, openFailure);
                job();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        if (thread.IsValueCreated) thread.Value.Join();
    }

    private Thread Start()
    {
        var owner = new Thread(() =>
        {
            Exception? openFailure = null;
            try
            {
                window = new DesktopWindow(320, 240, "engine drawing");
            }
            catch (InvalidOperationException e)
            {
                openFailure = e;
            }
            foreach (var job in work.GetConsumingEnumerable()) job(openFailure);
            window?.Dispose();
        }) { IsBackground = true, Name = "Test window" };
        owner.Start();
        return owner;
    }
}
