using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Navigation;
using Gantry.Engine.Scene;
using Gantry.Entity.Models;
using Gantry.Lua;

namespace Gantry.Entity.Movement;

/// <summary>
/// The movement component of an entity, on its root beside the navigation-mesh agent: path moves
/// on the mesh with an arrival watcher that reports once to a callback of one boolean, scripted
/// moves that bypass the agent, turning of the model with a sine ease, distance recording and
/// following another transform. The model is the one hung under the entity's controller.
/// Integers that scripts pass as switches count nonzero as on.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed partial class MovementAux : Behaviour
{
    /// <summary>How far from a destination or a warp point the mesh is searched for the nearest point on it.</summary>
    public const float SampleRadius = 10f;

    private Transform? _model;
    private ModelAux? _modelAux;
    private Animator? _animator;
    private NavMeshAgent? _navComponent;
    private NavMeshPath navPath = new();
    private MoveRecorder? distanceRecorder;
    private Transform? _followSceneRoot;
    private bool _pauseRunning;

    /// <summary>The agent's speed saved by <see cref="PauseOn"/> and put back by <see cref="PauseOff"/>.</summary>
    [LuaMember]
    public float MoveSpeed { get; set; } = 5f;

    /// <summary>The last destination given to the agent.</summary>
    public Vector3 targetVector3 { get; private set; }

    /// <summary>True: destinations go to the agent, which plans its path itself; false: the path is planned at once and handed over.</summary>
    public bool moveAsync { get; private set; } = true;

    /// <summary>The agent, looked up again whenever it is missing.</summary>
    private NavMeshAgent? Agent => IsAlive(_navComponent) ? _navComponent : _navComponent = GetComponent<NavMeshAgent>();

    private bool AgentOnMesh => Agent is { IsOnNavMesh: true };

    /// <summary>The model hung under the entity, else the entity's first child other than its head anchor, found on first use.</summary>
    private Transform? Model => GetComponent<EntityController>()?.ModelRoot ?? (IsAlive(_model) ? _model : _model = FirstChildBesidesHeadAnchor());

    /// <summary>The model component among the entity's children (inactive ones included), found on first use.</summary>
    [LuaMember]
    public ModelAux? ModelAux => IsAlive(_modelAux) ? _modelAux : _modelAux = GetComponentInChildren<ModelAux>(includeInactive: true);

    /// <summary>The model's animator (inactive objects included), found on first use.</summary>
    private Animator? ModelAnimator => IsAlive(_animator) ? _animator : _animator = Model?.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);

    [LuaMember]
    public void Init() => InitNavMeshAgent();

    private Transform? FirstChildBesidesHeadAnchor()
    {
        var anchor = GetComponent<EntityController>()?.TopRoot;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) != anchor) return Transform.GetChild(i);
        }
        return null;
    }

    /// <summary>Finds the agent on the entity's object again and makes a fresh path buffer.</summary>
    [LuaMember]
    public void InitNavMeshAgent()
    {
        _navComponent = GetComponent<NavMeshAgent>();
        navPath = new NavMeshPath();
    }

    [LuaMember]
    public void StartRecordMoveDistance()
    {
        distanceRecorder ??= GetComponent<MoveRecorder>() ?? SceneObject.AddComponent<MoveRecorder>();
        distanceRecorder.Reset();
        distanceRecorder.StartRecord();
    }

    [LuaMember]
    public float StopRecordMoveDistance() => IsAlive(distanceRecorder) ? distanceRecorder!.StopRecord() : 0f;

    [LuaMember]
    public float GetMoveDistance() => IsAlive(distanceRecorder) ? distanceRecorder!.MoveDistance : 0f;

    [LuaMember]
    public void SetMoveAsync(int moveAsync) => this.moveAsync = moveAsync != 0;

    /// <summary>Whether the path to the point can be planned from here.</summary>
    [LuaMember]
    public bool IsPosReachable(float x, float y, float z) =>
        Agent is { Enabled: true, IsOnNavMesh: true } agent && agent.CalculatePath(new Vector3(x, y, z), navPath);

    /// <summary>Whether the agent is on its way: planning, short of its stopping distance, or still moving.</summary>
    [LuaMember]
    public bool IsMoving()
    {
        if (Agent is not { IsOnNavMesh: true } agent) return false;
        if (agent.PathPending || agent.RemainingDistance > agent.StoppingDistance) return true;
        return agent.HasPath && agent.Velocity != Vector3.Zero;
    }

    /// <summary>The end of the complete path to the point; false (and zeros) when there is none.</summary>
    [LuaMember]
    public bool GetPathDest(float x, float y, float z, out float x0, out float y0, out float z0)
    {
        (x0, y0, z0) = (0f, 0f, 0f);
        if (Agent is not { Enabled: true } agent || !agent.CalculatePath(new Vector3(x, y, z), navPath) || navPath.Status != NavMeshPathStatus.PathComplete) return false;
        if (navPath.Corners.Count > 0) (x0, y0, z0) = (navPath.Corners[^1].X, navPath.Corners[^1].Y, navPath.Corners[^1].Z);
        return true;
    }

    /// <summary>
    /// Sends the agent toward the mesh point nearest the destination (within <see cref="SampleRadius"/>)
    /// without watching it; false without an agent on the mesh, with an inactive parent, or with no mesh point near.
    /// </summary>
    [LuaMember]
    public bool SimpleMoveToPos(float x, float y, float z)
    {
        if (Agent is not { IsOnNavMesh: true } agent || Transform.Parent is { SceneObject.ActiveInHierarchy: false }) return false;
        var destination = new Vector3(x, y, z);
        targetVector3 = destination;
        if (!NavMesh.SamplePosition(destination, out var nearest, SampleRadius)) return false;
        agent.Enabled = true;
        if (moveAsync)
        {
            if (!agent.SetDestination(nearest.Position)) return false;
            agent.IsStopped = false;
            return true;
        }
        if (!agent.CalculatePath(nearest.Position, navPath)) return false;
        agent.SetPath(navPath);
        agent.IsStopped = false;
        return true;
    }

    /// <summary>Agent speed <paramref name="speed"/>, its path dropped, and on toward (x, own height, z).</summary>
    [LuaMember]
    public void MoveBySpeed(float x, float z, float speed)
    {
        if (Agent is not { } agent) return;
        agent.Speed = speed;
        agent.ResetPath();
        agent.SetDestination(new Vector3(x, Transform.Position.Y, z));
    }

    /// <summary>
    /// Runs to <paramref name="range"/> short of the target, turned toward it, in <paramref name="runTime"/>
    /// seconds (at once, by a warp, for a time of 0 or below). Mode 0 leaves an entity already within
    /// range where it is; another mode backs off to range when nearer.
    /// </summary>
    [LuaMember]
    public void RunToTarget(SceneObject? targetObj, float range, float runTime, int mode)
    {
        if (Agent is null || !IsAlive(targetObj)) return;
        var position = Transform.Position;
        var target = targetObj!.Transform.Position;
        var distance = Vector3.Distance(position, target);
        if (mode == 0 && distance <= range) return;
        Transform.LookAt(target);
        var end = distance > 0 ? position + (distance - range) / distance * (target - position) : position;
        RunTo(end, MathF.Abs(distance - range), runTime);
    }

    /// <summary>Runs <paramref name="distance"/> along the entity's forward in <paramref name="runTime"/> seconds (at once for a time of 0 or below).</summary>
    [LuaMember]
    public void OffsetBySelf(float distance, float runTime)
    {
        if (Agent is null) return;
        RunTo(Transform.Position + Transform.Forward * distance, MathF.Abs(distance), runTime);
    }

    /// <summary>Warps to the way back from the mesh point nearest <paramref name="posRef"/> (within <see cref="SampleRadius"/>) toward the entity.</summary>
    [LuaMember]
    public bool WarpToNearestValidLocation(Vector3 posRef)
    {
        if (Agent is not { } agent || !NavMesh.SamplePosition(posRef, out var hit, SampleRadius)) return false;
        if (!NavMesh.CalculatePath(hit.Position, Transform.Position, navPath) || navPath.Corners.Count == 0) return false;
        return agent.Warp(navPath.Corners[^1]);
    }

    /// <summary>Copies the position of <paramref name="targetObj"/> every frame while it lives; null stops following.</summary>
    [LuaMember]
    public void FollowSceneRoot(Transform? targetObj) => _followSceneRoot = targetObj;

    /// <summary>Turns the entity to look at the point at its own height.</summary>
    [LuaMember]
    public void FaceTo(Vector3 lookPoint) => Transform.LookAt(new Vector3(lookPoint.X, Transform.Position.Y, lookPoint.Z));

    [LuaMember]
    public void FaceToTarget(SceneObject? targetObj)
    {
        if (IsAlive(targetObj)) FaceTo(targetObj!.Transform.Position);
    }

    /// <summary>Holds the agent (its speed saved in <see cref="MoveSpeed"/>), scripted moves and turns.</summary>
    [LuaMember]
    public void PauseOn()
    {
        if (Agent is { } agent)
        {
            MoveSpeed = agent.Speed;
            agent.Speed = 0;
        }
        _pauseRunning = true;
    }

    [LuaMember]
    public void PauseOff()
    {
        if (Agent is { } agent)
        {
            agent.Speed = MoveSpeed;
            if (agent.IsOnNavMesh && agent.RemainingDistance != 0) agent.IsStopped = false;
        }
        _pauseRunning = false;
    }

    protected override void Start() => InitNavMeshAgent();

    protected override void Update()
    {
        AdvanceScriptedMove();
        if (IsAlive(_followSceneRoot)) Transform.Position = _followSceneRoot!.Position;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        _moveConfigsCache = null;
    }

    /// <summary>Switches the agent off for a scripted move, so it neither walks nor pulls the entity back onto the mesh.</summary>
    private void StopAgent()
    {
        if (Agent is { } agent) agent.Enabled = false;
    }

    private void RunTo(Vector3 end, float distance, float runTime)
    {
        var agent = Agent!;
        agent.ResetPath();
        if (runTime <= 0)
        {
            agent.Warp(end);
            return;
        }
        agent.Speed = distance / runTime;
        agent.SetDestination(end);
    }
}
