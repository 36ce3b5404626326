using System.Collections;

namespace Gantry.Runtime;

/// <summary>
/// A routine driven by hand together with every routine it yields, so that an exception thrown
/// at any depth is caught here instead of ending the host's routine. Nested routines run inside
/// it; every other yield (a wait, a frame, another routine's handle) is handed to the host. After
/// a failure the routine is finished, its iterators disposed, and <see cref="Failure"/> tells why.
/// </summary>
internal sealed class NestedRoutine : IEnumerator
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly Func<IEnumerator> start;
    private bool started;

    public NestedRoutine(Func<IEnumerator> start) => this.start = start;

    public object? Current { get; private set; }

    public Exception? Failure { get; private set; }

    public bool MoveNext()
    {
        try
        {
            if (!started)
            {
                started = true;
                stack.Push(start());
            }
            return Advance();
        }
        catch (Exception e)
        {
            Failure = e;
            Stop();
            return false;
        }
    }

    public void Reset() => throw new NotSupportedException("A routine cannot be rewound; start a new one.");

    private bool Advance()
    {
        while (stack.TryPeek(out var top))
        {
            if (!top.MoveNext())
            {
                (stack.Pop() as IDisposable)?.Dispose();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            Current = top.Current;
            return true;
        }
        Current = null;
        return false;
    }

    private void Stop()
    {
        Current = null;
        while (stack.TryPop(out var routine))
        {
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception)
            {
                // A failed step's clean-up must not hide the failure being reported.
            }
        }
    }
}
