using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Logging;

/// <summary>
/// Holds the entries of <see cref="Debug"/>'s delayed mode on "_FastLog" under the Other root and
/// prints at most <see cref="frameLogNum"/> of them a frame, oldest first. When the delayed mode is
/// off, and at teardown, it prints everything still queued.
/// </summary>
public sealed class FastLog : Behaviour, IDestroyableSingleton
{
    public const string ObjectName = "_FastLog";

    public int frameLogNum = 10;
    public bool withStackInfo;
    public int stackInfoNumLimit;

    private bool _withStackInfo;
    private int _stackInfoNumLimit;
    private List<Debug.LogCache>? logCaches;

    /// <summary>The one holder of this engine, made under the Other root on first use; null while there is no Other root.</summary>
    public static FastLog? instance
    {
        get
        {
            var scope = RuntimeScope.Current;
            var stored = scope.GetSingleton<FastLog>();
            if (IsAlive(stored)) return stored;
            stored = FindOrCreate();
            if (stored is null) return null;
            scope.SetSingleton(stored);
            DestroyableSingletonTracker.Add(stored);
            return stored;
        }
    }

    public static bool NoneInstance() => !IsAlive(RuntimeScope.Current.GetSingleton<FastLog>());

    public int destroyQueue => DestroyQueue.Default;

    /// <summary>The number of entries waiting.</summary>
    public int QueuedCount => logCaches?.Count ?? 0;

    /// <summary>Prints every queued entry regardless of the per-frame limit.</summary>
    public void Destroy() => PrintAll();

    public void ClearInstance() => RuntimeScope.Current.SetSingleton<FastLog>(null);

    internal void Enqueue(Debug.LogCache entry) => (logCaches ??= []).Add(entry);

    /// <summary>Prints what the holder of this engine has queued, without creating one.</summary>
    internal static void FlushExisting()
    {
        var stored = RuntimeScope.Current.GetSingleton<FastLog>();
        if (IsAlive(stored)) stored!.PrintAll();
    }

    protected override void Update()
    {
        if (!Debug.useDelayLog)
        {
            PrintAll();
            return;
        }
        ApplySettings();
        if (logCaches is null || frameLogNum <= 0) return;
        var count = Math.Min(frameLogNum, logCaches.Count);
        var due = logCaches.GetRange(0, count);
        logCaches.RemoveRange(0, count);
        foreach (var entry in due) entry.Print();
    }

    private void ApplySettings()
    {
        if (withStackInfo != _withStackInfo) Debug.withStackInfo = _withStackInfo = withStackInfo;
        if (stackInfoNumLimit != _stackInfoNumLimit) Debug.stackInfoNumLimit = _stackInfoNumLimit = stackInfoNumLimit;
    }

    private void PrintAll()
    {
        if (logCaches is null || logCaches.Count == 0) return;
        var due = logCaches.ToArray();
        logCaches.Clear();
        foreach (var entry in due) entry.Print();
    }

    private static FastLog? FindOrCreate()
    {
        if (SceneWorld.Current is null) return null;
        var other = RootNodeManager.Instance?.GetNode(NodeType.Other);
        if (other is null) return null;
        var found = other.SceneObject.GetComponentInChildren<FastLog>(includeInactive: true);
        if (found is not null) return found;
        var holder = new SceneObject(ObjectName);
        holder.Transform.SetParent(other, keepWorldPose: false);
        var created = holder.AddComponent<FastLog>();
        created.withStackInfo = created._withStackInfo = Debug.withStackInfo;
        created.stackInfoNumLimit = created._stackInfoNumLimit = Debug.stackInfoNumLimit;
        return created;
    }
}
