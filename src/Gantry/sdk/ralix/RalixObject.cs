using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Sdk.Ralix;

/// <summary>
/// An SDK-side object the ticker drives once registered: an update step every frame and, when
/// made with a time-out above 0, one <see cref="OnTimeOut"/> when it runs out, after which the
/// ticker drops it. Ids count up from 1 per engine and are never reused.
/// </summary>
public class RalixObject
{
    private static readonly EngineSlot<int> lastId = new(() => 0);

    private float _updateTimeLeft;
    private readonly bool _removable;

    public RalixObject()
    {
        ID = ++lastId.Value;
    }

    public RalixObject(float updateTime)
        : this()
    {
        _updateTimeLeft = updateTime;
        _removable = true;
    }

    public int ID { get; private set; }

    /// <summary>One tick, with the last frame's duration.</summary>
    public void Update()
    {
        var dt = SceneWorld.RequireCurrent().Loop.Time.DeltaTime;
        OnUpdate(dt);
        if (_updateTimeLeft <= 0 || !_removable) return;
        _updateTimeLeft -= dt;
        if (_updateTimeLeft > 0) return;
        OnTimeOut();
        RalixManager.Instance.RemoveObject(this);
    }

    public virtual void OnUpdate(float deltaTime)
    {
    }

    public virtual void OnTimeOut()
    {
    }

    public virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    public virtual void OnApplicationQuit()
    {
    }

    public virtual void OnDisable()
    {
    }
}
