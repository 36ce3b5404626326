using System.Numerics;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.VirtualCameras;
using Gantry.Entity;
using Gantry.Lua;

namespace Gantry.Cameras.Showcase;

/// <summary>
/// A showcase view: numbered display nodes that Lua switches between. A switch runs the nodes'
/// actions on a timeline of one blend length (the left node's in reverse, the entered node's
/// forward), decides the blend of each camera change between the nodes' cameras through the
/// blend-override chain, and tells the bound table "onSwitchStart", "onSwitchFinish" and "onEvent".
/// A switch of no length is a cut, finished within the call.
/// </summary>
[StoredType("DisplayNodeGroup")]
[LuaExport(MarkedOnly = true)]
public sealed class DisplayNodeGroup : LuaController, ICustomBlendOverrider
{
    /// <summary>The blend time between two nodes; a negative node matches any node.</summary>
    [StoredType("DisplayNodeGroup.BlendSetting")]
    public sealed class BlendSetting
    {
        [Stored]
        public int nodeFrom { get; set; }

        [Stored]
        public int nodeTo { get; set; }

        [Stored]
        public float time { get; set; } = 1f;
    }

    private readonly Dictionary<VirtualCameraBase, int> _cameraIndexMap = new(ReferenceEqualityComparer.Instance);
    private DisplayNode? _transitionLastNode;
    private DisplayNode? _transitionCurNode;
    private float _startTime;
    private float _transitionLength;
    private DisplayNode? _lastNode;
    private DisplayNode? _curNode;
    private bool _isCutSwitch;
    private float _overrideBlendTime = -1f;
    private bool _inSwitch;

    /// <summary>The blend time when no setting matches.</summary>
    [Stored]
    public float defaultBlendTime { get; set; } = 1f;

    /// <summary>The curve of every blend between node cameras that is not a cut.</summary>
    [Stored]
    public AnimationCurve? blendCurve { get; set; }

    [Stored]
    public List<BlendSetting> blendSettings { get; set; } = [];

    /// <summary>The numbered nodes; node i is at place i.</summary>
    [Stored]
    public List<DisplayNode> displayNodes { get; set; } = [];

    /// <summary>The node that stands for no node (index -1).</summary>
    [Stored]
    public DisplayNode? nullNode { get; set; }

    /// <summary>The node switched to last; -1 (the null node) at first.</summary>
    [LuaMember]
    public int currentIndex { get; private set; } = DisplayNode.NoNodeIndex;

    [LuaMember]
    public int nodeCount => displayNodes.Count;

    [LuaMember]
    public bool inTransition => _transitionLastNode is not null || _transitionCurNode is not null;

    /// <summary>Every numbered node's cameras start off at the priority given, and are entered in the camera map.</summary>
    [LuaMember]
    public void InitCamera(int priority)
    {
        foreach (var node in LiveNodes())
        {
            node.basePriority = priority;
            node.SetNodeCameraActive(false);
            node.SetTransitionActive(false);
        }
        _cameraIndexMap.Clear();
        foreach (var node in LiveNodes())
        {
            if (IsAlive(node.nodeCamera)) _cameraIndexMap[node.nodeCamera!] = node.index;
            if (IsAlive(node.trackCamera)) _cameraIndexMap[node.trackCamera!] = node.index;
        }
    }

    /// <summary>
    /// Starts a switch to the node: over <paramref name="overrideDuration"/> seconds (a negative one
    /// takes the blend settings; 0 is a cut), the camera hand-over <paramref name="delay"/> seconds in
    /// when it is not negative. False, changing nothing, from inside a switch or for an index that
    /// names no node (-1, the null node, always does).
    /// </summary>
    [LuaMember]
    public bool SwitchTo(int index, float overrideDuration, float delay)
    {
        if (_inSwitch) return false;
        var newNode = GetNode(index);
        if (newNode is null && index != DisplayNode.NoNodeIndex) return false;
        _inSwitch = true;
        TransitionImmediately(DisplayNode.InvalidIndex);
        _overrideBlendTime = overrideDuration;
        _isCutSwitch = overrideDuration == 0f;
        var oldIndex = currentIndex;
        var oldNode = GetNode(oldIndex);
        oldNode?.SetViewActive(false, _isCutSwitch);
        newNode?.SetViewActive(true, _isCutSwitch);
        if (delay >= 0f) oldNode?.SetCameraDelay(delay);
        currentIndex = index;
        _lastNode = _curNode;
        _curNode = newNode;
        _transitionLastNode = _lastNode;
        _transitionCurNode = _curNode;
        _startTime = Time.Elapsed;
        _transitionLength = GetBlendTime(IndexOf(_lastNode), IndexOf(_curNode));
        CallLuaFunction("onSwitchStart", oldIndex, index, _isCutSwitch);
        _inSwitch = false;
        if (_isCutSwitch) Poll();
        return true;
    }

    /// <summary>Finishes a running switch at once, reported as reaching its node when that is <paramref name="destIndex"/>.</summary>
    [LuaMember]
    public void TransitionImmediately(int destIndex)
    {
        if (!inTransition) return;
        Advance(_transitionLength + 99999f);
        if (!inTransition) FinishSwitch(IndexOf(_curNode), destIndex);
    }

    /// <summary>Finishes the running switch where it is going.</summary>
    [LuaMember]
    public void Destroy() => TransitionImmediately(currentIndex);

    /// <summary>The override of the running switch, else the first exact setting, else the last matching one, else the default.</summary>
    [LuaMember]
    public float GetBlendTime(int indexFrom, int indexTo)
    {
        if (_overrideBlendTime >= 0f) return _overrideBlendTime;
        var remembered = -1f;
        foreach (var setting in blendSettings)
        {
            if ((setting.nodeFrom >= 0 && setting.nodeFrom != indexFrom) || (setting.nodeTo >= 0 && setting.nodeTo != indexTo)) continue;
            if (setting.nodeFrom == indexFrom && setting.nodeTo == indexTo) return setting.time;
            remembered = setting.time;
        }
        return remembered >= 0f ? remembered : defaultBlendTime;
    }

    [LuaMember]
    public VirtualCamera? GetNodeCamera(int index) => GetNodeCameraBase(index) as VirtualCamera;

    [LuaMember]
    public VirtualCameraBase? GetNodeCameraBase(int index) => GetNode(index)?.nodeCamera;

    [LuaMember]
    public void SetFOV(float fov)
    {
        for (var i = 0; i < nodeCount; i++) SetNodeFOV(i, fov, 0f);
    }

    [LuaMember]
    public void SetNodeFOV(int index, float fov, float duration)
    {
        if (GetNode(index) is not { } node) return;
        VirtualCameraUtils.SetFOV(node.nodeCamera, fov, duration);
        VirtualCameraUtils.SetFOV(node.trackCamera, fov, duration);
    }

    [LuaMember]
    public void SetNodeOffset(int index, float x, float y, float z)
    {
        if (GetNode(index) is { } node) node.Transform.LocalPosition = new Vector3(x, y, z);
    }

    [LuaMember]
    public void SetNodeScale(int index, float scale)
    {
        if (GetNode(index) is { } node) node.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>Plays the legacy clip at <paramref name="path"/> on the node's camera; without a camera the callback hears false at once.</summary>
    [LuaMember]
    public void PlayCameraAnimation(int index, string? path, LuaFunction? callback, LuaFunction? timeLeftCallBack, float timeLeft)
    {
        if (GetNodeCameraBase(index) is { } camera && IsAlive(camera) && AnimationHelper.Instance is { } helper)
        {
            helper.PlayAnimation(camera.SceneObject, path, callback, 1f, timeLeftCallBack, timeLeft);
            return;
        }
        callback?.Call(false);
        callback?.Dispose();
        timeLeftCallBack?.Dispose();
    }

    [LuaMember]
    public void StopCameraAnimation(int index)
    {
        if (GetNodeCameraBase(index) is { } camera && IsAlive(camera)) AnimationHelper.Instance?.StopAndRelease(camera.SceneObject, false);
    }

    /// <summary>The node at an index: -1 the null node, a numbered node by its place, otherwise none.</summary>
    public DisplayNode? GetNode(int index)
    {
        if (index == DisplayNode.NoNodeIndex) return IsAlive(nullNode) ? nullNode : null;
        return index >= 0 && index < displayNodes.Count && IsAlive(displayNodes[index]) ? displayNodes[index] : null;
    }

    public bool TryOverrideBlend(VirtualCameraBase fromVcam, VirtualCameraBase toVcam, BlendDefinition defaultBlend, VirtualCameraBrain owner, out BlendDefinition result)
    {
        var i = _cameraIndexMap.GetValueOrDefault(fromVcam, DisplayNode.NoNodeIndex);
        var j = _cameraIndexMap.GetValueOrDefault(toVcam, DisplayNode.NoNodeIndex);
        result = BlendDefinition.Cut;
        if (i == DisplayNode.NoNodeIndex && j == DisplayNode.NoNodeIndex) return false;
        // A camera outside the view cuts; one outside the map that carries the prefix counts as node -1.
        if ((i == DisplayNode.NoNodeIndex && !IsShowcaseCamera(fromVcam)) || (j == DisplayNode.NoNodeIndex && !IsShowcaseCamera(toVcam))) return true;
        if (i == j) return true;
        var time = GetBlendTime(i, j);
        if (time != 0f) result = new BlendDefinition(BlendStyle.Custom, time, blendCurve);
        return true;
    }

    public int GetBlendPriorityByCameras(VirtualCameraBase fromVcam, VirtualCameraBase toVcam) =>
        (_cameraIndexMap.ContainsKey(fromVcam), _cameraIndexMap.ContainsKey(toVcam)) switch
        {
            (true, true) => 3,
            (false, true) => 2,
            (true, false) => 1,
            _ => 0,
        };

    protected override void Awake()
    {
        foreach (var node in LiveNodes()) node.onEvent += OnNodeEvent;
        if (!IsAlive(nullNode)) return;
        nullNode!.onEvent += OnNodeEvent;
        _curNode = nullNode;
        nullNode.InitActions(true);
        if (IsAlive(nullNode.nodeCamera)) nullNode.nodeCamera!.Priority = nullNode.basePriority;
        nullNode.isCut = true;
        nullNode.TickAndCheckFinish(0f, 0f, false, null);
    }

    protected override void OnEnable() => VirtualCameraCustomBlendManager.Instance?.RegisterCustomBlendOverrider(this);

    protected override void OnDisable() => VirtualCameraCustomBlendManager.Instance?.UnregisterCustomBlendOverrider(this);

    protected override void Update() => Poll();

    private static int IndexOf(DisplayNode? node) => node?.index ?? DisplayNode.NoNodeIndex;

    private static bool IsShowcaseCamera(VirtualCameraBase camera) => camera.SceneObject.Name.StartsWith(DisplayNode.CameraPrefix, StringComparison.Ordinal);

    private IEnumerable<DisplayNode> LiveNodes() => displayNodes.Where(node => IsAlive(node));

    private void OnNodeEvent(int index, bool forward, int eventType, string param) => CallLuaFunction("onEvent", index, forward, eventType, param);

    private void Poll()
    {
        if (!inTransition) return;
        Advance(Time.Elapsed - _startTime);
        if (!inTransition) FinishSwitch(IndexOf(_curNode), currentIndex);
    }

    private void Advance(float elapsed)
    {
        if (_transitionLastNode is { } left && left.TickAndCheckFinish(elapsed, _transitionLength, true, _curNode)) _transitionLastNode = null;
        if (_transitionCurNode is { } entered && entered.TickAndCheckFinish(elapsed, _transitionLength, false, _lastNode)) _transitionCurNode = null;
    }

    private void FinishSwitch(int finishIndex, int destIndex)
    {
        if (_isCutSwitch) VirtualCameraUtils.ManualUpdate(null);
        CallLuaFunction("onSwitchFinish", finishIndex, _isCutSwitch, finishIndex == destIndex);
    }
}
