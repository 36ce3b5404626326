using Gantry.Engine.Scene;
using Gantry.Logging;
using Gantry.Runtime;

namespace Gantry.Sdk.Ralix;

/// <summary>
/// The component that ticks the registered <see cref="RalixObject"/>s each frame and passes the
/// application's pause and quit and its own disabling on to them. One per engine, on an object
/// kept across scenes; a ticker that was destroyed is made again on the next use.
/// </summary>
public sealed class RalixManager : Behaviour
{
    private static readonly EngineSlot<RalixManager?> current = new(() => null);

    private readonly Dictionary<int, RalixObject> _ralixObjects = [];
    private readonly List<RalixObject> ticking = [];

    public static RalixManager Instance
    {
        get
        {
            if (current.Value is { IsDestroyed: false } ticker) return ticker;
            var holder = new SceneObject(nameof(RalixManager));
            SceneWorld.RequireCurrent().KeepAcrossScenes(holder);
            return current.Value = holder.AddComponent<RalixManager>();
        }
    }

    /// <summary>Registers the object under its id; an id already registered is an error.</summary>
    public void AddObject(RalixObject obj) => _ralixObjects.Add(obj.ID, obj);

    public void RemoveObject(RalixObject? obj)
    {
        if (obj is not null && _ralixObjects.TryGetValue(obj.ID, out var registered) && registered == obj) _ralixObjects.Remove(obj.ID);
    }

    public void ClearObjects() => _ralixObjects.Clear();

    /// <summary>Whether the object is registered now.</summary>
    public bool Contains(RalixObject obj) => _ralixObjects.TryGetValue(obj.ID, out var registered) && registered == obj;

    // Each object registered at the frame's start is ticked once, unless an earlier one's tick
    // removed it; one that throws is logged and the others still tick.
    protected override void Update()
    {
        ticking.AddRange(_ralixObjects.Values);
        foreach (var obj in ticking)
        {
            if (!Contains(obj)) continue;
            try
            {
                obj.Update();
            }
            catch (Exception e)
            {
                Debug.LogException(e, this);
            }
        }

        ticking.Clear();
    }

    protected override void OnApplicationPause(bool pauseStatus) => ForEach(obj => obj.OnApplicationPause(pauseStatus));

    protected override void OnDisable() => ForEach(static obj => obj.OnDisable());

    protected override void OnApplicationQuit()
    {
        ForEach(static obj => obj.OnApplicationQuit());
        ClearObjects();
    }

    private void ForEach(Action<RalixObject> call)
    {
        foreach (var obj in _ralixObjects.Values.ToList()) call(obj);
    }
}
