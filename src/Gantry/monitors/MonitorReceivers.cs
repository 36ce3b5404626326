using Gantry.Pools;

namespace Gantry.Monitors;

/// <summary>
/// The receivers of a change monitor, in registration order, duplicates allowed. A notification
/// walks a copy of the list, so receivers may register or unregister from inside it: one added
/// during a notification is first told of the next change, and one removed during it is not called
/// for the rest of it (it may be going away). When a receiver makes a further change that starts a
/// new notification, the older one stops, so nobody is told a stale value after a newer one.
/// </summary>
internal sealed class MonitorReceivers<TReceiver> where TReceiver : class
{
    private readonly List<TReceiver> receivers = [];
    private int notification;

    public void Add(TReceiver receiver) => receivers.Add(receiver);

    public void Remove(TReceiver receiver) => receivers.Remove(receiver);

    public void Notify(int value, Action<TReceiver, int> tell)
    {
        var current = ++notification;
        var snapshot = ListPool<TReceiver>.Get();
        try
        {
            snapshot.AddRange(receivers);
            foreach (var receiver in snapshot)
            {
                if (notification != current) return;
                if (receivers.Contains(receiver)) tell(receiver, value);
            }
        }
        finally
        {
            ListPool<TReceiver>.Release(snapshot);
        }
    }
}
