using System.Runtime.CompilerServices;

namespace Gantry.Tests;

/// <summary>
/// Many tests step an engine in a blocking loop on a pool thread while sockets, HTTP and file workers
/// complete on other pool threads; with only one pool thread per core those completions can wait
/// seconds for the pool to grow, and time-outs fire. The pool starts larger for this test process.
/// </summary>
internal static class TestThreadPool
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out var workers, out var completions);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(completions, 64));
    }
}
