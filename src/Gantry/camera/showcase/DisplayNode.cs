using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Cameras.Showcase;

/// <summary>
/// One numbered node of a showcase view: its camera, an optional track camera that flies to the
/// next node, and the node actions on its object, run when the node is entered or left.
/// </summary>
[StoredType("DisplayNode")]
public sealed class DisplayNode : Behaviour
{
    public const string CameraPrefix = "_DC_";
    public const int NoNodeIndex = -1;
    public const int InvalidIndex = -100;
    public const int PriorityOffsetIn = 0;
    public const int PriorityOffsetOut = 1;
    public const int PriorityOffsetTrack = 2;

    private readonly NodeActionGroup _actionGroup = new();
    private NodeActionNodeCamera? _cameraAction;

    /// <summary>The node's number: the last digits of its name, as the content build derives it.</summary>
    [Stored]
    public int index { get; set; } = NoNodeIndex;

    [Stored]
    public VirtualCameraBase? nodeCamera { get; set; }

    [Stored]
    public VirtualCameraBase? trackCamera { get; set; }

    [Stored]
    public NodeTransitionCamera? transition { get; set; }

    [Stored]
    public int basePriority { get; set; }

    /// <summary>Raised by the node's event actions: node index, forward, event type, parameter.</summary>
    public event Action<int, bool, int, string>? onEvent;

    /// <summary>The node's current switch is a cut.</summary>
    public bool isCut { get; set; }

    public bool hasCamera => IsAlive(nodeCamera);

    public void SetNodeCameraActive(bool active)
    {
        if (IsAlive(nodeCamera)) nodeCamera!.SceneObject.SetActive(active);
    }

    public void SetTransitionActive(bool active)
    {
        if (IsAlive(transition)) transition!.SceneObject.SetActive(active);
    }

    /// <summary>Prepares the node for entering (active) or leaving: its camera's priority, and the cut flag of the switch.</summary>
    public void SetViewActive(bool active, bool cut)
    {
        InitActions(active);
        if (IsAlive(nodeCamera)) nodeCamera!.Priority = basePriority + (active ? PriorityOffsetIn : PriorityOffsetOut);
        isCut = cut;
    }

    /// <summary>
    /// Makes sure the node has a camera hand-over (one added at the switch's start in both
    /// directions when the node has none of its own); entering also takes the actions anew and
    /// stops the track camera's transition. Leaving reverses what the last entering played.
    /// </summary>
    public void InitActions(bool active)
    {
        EnsureCameraAction();
        if (!active) return;
        _actionGroup.Init(SceneObject);
        if (IsAlive(trackCamera) && trackCamera!.Enabled && trackCamera.SceneObject.ActiveInHierarchy)
            transition = trackCamera.SceneObject.GetOrAddComponent<NodeTransitionCamera>();
        if (IsAlive(transition)) transition!.Stop();
    }

    /// <summary>Ticks the node's actions and its transition; true once every action ran and the switch's time is over.</summary>
    public bool TickAndCheckFinish(float elapsed, float all, bool isReverse, DisplayNode? otherNode)
    {
        _actionGroup.Tick(elapsed, all, isReverse, isCut, this, otherNode);
        var progress = all <= 0f ? 1f : Math.Clamp(elapsed / all, 0f, 1f);
        if (IsAlive(transition)) transition!.Sameple(progress);
        return _actionGroup.allPlayed && (all <= 0f || progress >= 1f);
    }

    public void OnEvent(int eventType, string? param, bool forward) => onEvent?.Invoke(index, forward, eventType, param ?? "");

    /// <summary>The camera hand-over happens <paramref name="delay"/> seconds into the node's switches.</summary>
    public void SetCameraDelay(float delay)
    {
        var action = EnsureCameraAction();
        action.mode = NodeActionBase.TimeMode.DelaySecond;
        action.delay = delay;
    }

    private NodeActionNodeCamera EnsureCameraAction()
    {
        if (_cameraAction is not null) return _cameraAction;
        _cameraAction = SceneObject.GetComponents<NodeActionNodeCamera>().FirstOrDefault(action => action.Enabled);
        if (_cameraAction is null)
        {
            _cameraAction = SceneObject.AddComponent<NodeActionNodeCamera>();
            _cameraAction.symmetric = true;
        }
        return _cameraAction;
    }
}
