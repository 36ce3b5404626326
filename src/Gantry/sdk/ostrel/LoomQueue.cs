using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// One engine's time-ordered queue of main-thread actions. It outlives the <see cref="Loom"/>
/// component that drains it, so a component that is disabled and replaced loses nothing. Producers
/// on any thread add; the main thread takes.
/// </summary>
internal sealed class LoomQueue
{
    private static readonly ConditionalWeakTable<FrameLoop, LoomQueue> PerEngine = new();
    private readonly PriorityQueue<DelayedQueueItem, (double, int)> actionQueue = new(16);
    private int serialNumber;

    private LoomQueue(FrameLoop loop) => Loop = loop;

    public FrameLoop Loop { get; }

    public static LoomQueue Of(FrameLoop loop) => PerEngine.GetValue(loop, engine => new LoomQueue(engine));

    private double Now => Loop.Time.Clock.Seconds;

    public void Enqueue(Action action, float delaySeconds)
    {
        lock (actionQueue)
        {
            var item = new DelayedQueueItem(action, Now + delaySeconds, serialNumber++);
            actionQueue.Enqueue(item, (item.time, item.serialNumber));
        }
    }

    /// <summary>Runs due actions until the budget is spent; at least one due action runs, and a budget of 0 runs all that are due.</summary>
    public void RunDue(int budgetMilliseconds)
    {
        var deadline = Now + budgetMilliseconds / 1000.0;
        for (var ran = 0; TakeDue(ran, budgetMilliseconds, deadline) is { } action; ran++) action();
    }

    private Action? TakeDue(int ran, int budget, double deadline)
    {
        lock (actionQueue)
        {
            if (!actionQueue.TryPeek(out var first, out _)) return null;
            var now = Now;
            if ((ran >= 1 && budget >= 1 && now >= deadline) || first.time > now) return null;
            return actionQueue.Dequeue().action;
        }
    }
}
