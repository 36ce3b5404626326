using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Runtime;

/// <summary>
/// Keeps one top-level object per <see cref="NodeType"/> ("_UI" ... "_Plugin"), under which every
/// subsystem parents what it creates. The roots live from this component's creation until it is
/// destroyed; they are not parented to the runner.
/// </summary>
[LuaExport]
public sealed class RootNodeManager : MonoSingleton<RootNodeManager>
{
    private readonly Dictionary<NodeType, SceneObject> _nodeDict = [];

    // Made only by the singleton on the runner object, never by scripts.
    [LuaHide]
    public RootNodeManager()
    {
    }

    /// <summary>The transform of that kind's root, or null when it has none or it was destroyed.</summary>
    [LuaHide]
    public Transform? GetNode(NodeType nodeType) =>
        _nodeDict.TryGetValue(nodeType, out var node) && IsAlive(node) ? node.Transform : null;

    /// <summary>The same by the kind's number, the form scripts use; an unknown number gives null.</summary>
    public Transform? GetNode(int nodeType) => GetNode((NodeType)nodeType);

    protected override void Awake() => CreateAllNodes();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DisposeAllNodes();
    }

    private void CreateAllNodes()
    {
        foreach (var nodeType in Enum.GetValues<NodeType>()) _nodeDict[nodeType] = new SceneObject("_" + nodeType);
    }

    private void DisposeAllNodes()
    {
        foreach (var node in _nodeDict.Values) DestroyNow(node);
        _nodeDict.Clear();
    }
}
