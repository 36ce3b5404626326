using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Scene;

/// <summary>
/// A component with an enabled flag, lifecycle callbacks and routines. Callbacks run in this order:
/// Awake (once, the first time the object is active, even when the behaviour is disabled), OnEnable,
/// Start (once, before the first Update), Update / LateUpdate / FixedUpdate each frame, OnDisable
/// (on disable, deactivation, or before destroy) and OnDestroy (if it ever woke). Disabling or
/// destroying stops its routines. A callback that throws is logged and does not stop the others.
/// </summary>
public abstract class Behaviour : Component, IRoutineHost
{
    private bool enabled = true;
    private bool tearingDown;
    private List<Routine>? routines;

    internal bool IsAwake { get; private set; }

    /// <summary>True between OnEnable and OnDisable: the behaviour receives frame callbacks.</summary>
    internal bool IsOn { get; private set; }

    internal bool HasStarted { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Its place in each per-frame list (-1: not in it); held inline so a behaviour is one allocation.</summary>
    internal BehaviourListSlots ListSlots = BehaviourListSlots.None;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached && !IsDestroyed) SyncLifecycle();
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Starts a routine on this behaviour; its first step runs inside this call.</summary>
    /// <returns>The running routine, or an ended one when the behaviour is disabled, inactive or destroyed.</returns>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var scheduler = SceneObject.World.Loop.Routines;
        if (!CanRunRoutines)
        {
            EngineLog.Error($"Routine not started: '{Name}' ({GetType().Name}) is {(IsDestroyed ? "destroyed" : "inactive or disabled")}.", this);
            return scheduler.CreateEnded();
        }
        return scheduler.Start(body, this);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines() => Routine.StopAll(TakeRoutines());

    void IRoutineHost.OnRoutineStarted(Routine routine) => (routines ??= []).Add(routine);

    void IRoutineHost.OnRoutineEnded(Routine routine) => routines?.Remove(routine);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The transform of this object or of one of its ancestors got a new parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>A child was added to or removed from this object's transform.</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>A child of this object's transform was switched on or off.</summary>
    protected virtual void OnChildActiveChanged() { }

    /// <summary>The size of this object's rect changed.</summary>
    protected virtual void OnRectSizeChanged() { }

    protected virtual void OnApplicationFocus(bool hasFocus) { }

    protected virtual void OnApplicationPause(bool pauseStatus) { }

    protected virtual void OnApplicationQuit() { }

    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallParentChanged() => OnParentChanged();
    internal void CallChildrenChanged() => OnChildrenChanged();
    internal void CallChildActiveChanged() => OnChildActiveChanged();
    internal void CallRectSizeChanged() => OnRectSizeChanged();
    internal void CallApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallApplicationPause(bool pauseStatus) => OnApplicationPause(pauseStatus);
    internal void CallApplicationQuit() => OnApplicationQuit();

    /// <summary>The routines running now, no longer listed as this behaviour's.</summary>
    private Routine[] TakeRoutines()
    {
        if (routines is null || routines.Count == 0) return [];
        var running = routines.ToArray();
        routines.Clear();
        return running;
    }

    private bool CanRunRoutines => enabled && !IsDestroyed && !tearingDown && SceneObject.ActiveInHierarchy;

    internal override void SyncLifecycle()
    {
        if (IsDestroyed) return;
        var sceneObject = SceneObject;
        if (!IsAwake && ObjectIsLive(sceneObject))
        {
            IsAwake = true;
            Invoke(static b => b.Awake());
            if (IsDestroyed) return;
        }
        var shouldBeOn = enabled && ObjectIsLive(sceneObject) && !tearingDown;
        if (shouldBeOn == IsOn) return;
        IsOn = shouldBeOn;
        if (shouldBeOn)
        {
            sceneObject.World.OnBehaviourOn(this);
            Invoke(static b => b.OnEnable());
        }
        else
        {
            sceneObject.World.OnBehaviourOff(this);
            // The routines it ran while on stop after OnDisable: stopping them resumes routines
            // elsewhere that waited on them, and one of those may destroy this behaviour, whose
            // OnDisable must come first. Ones an OnEnable inside OnDisable starts are kept.
            var running = TakeRoutines();
            Invoke(static b => b.OnDisable());
            Routine.StopAll(running);
        }
    }

    internal override void TearDown()
    {
        if (tearingDown) return;
        tearingDown = true;
        SyncLifecycle();
        if (IsAwake) Invoke(static b => b.OnDestroy());
        StopAllRoutines();
    }

    /// <summary>Runs a callback, logging what it throws so the caller's traversal carries on.</summary>
    internal void Invoke(Action<Behaviour> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, this);
        }
    }

    private static bool ObjectIsLive(SceneObject sceneObject) => sceneObject.ActiveInHierarchy && !sceneObject.IsTearingDown;
}
