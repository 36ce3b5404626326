using System.Numerics;
using Gantry.Cameras;
using Gantry.Cameras.Showcase;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Cameras.Showcase;

/// <summary>
/// A headless game with the base cameras and a showcase view "Showcase" of numbered nodes, each with
/// a node camera "_DC_Showcase_{i}_Node" at (i * 10, 0, -5), and a null node without one. Frames
/// last 1/8 s so switch times fall on frames exactly. The view's table records its callbacks.
/// </summary>
public sealed class ShowcaseFixture : IDisposable
{
    public const float FrameDelta = 0.125f;
    public const int BasePriority = 10;
    private readonly LuaHostFixture game = new();

    public ShowcaseFixture()
    {
        game.Host.FrameDelta = FrameDelta;
        Lua = game.PreparedState();
        BaseCameraManager.Instance!.Init();
        Brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 0f);
    }

    public LuaState Lua { get; }

    public Engine.Hosting.HeadlessHost Host => game.Host;

    public IEnumerable<string> Errors => game.Errors;

    public VirtualCameraBrain Brain => BaseCameraManager.Instance!.mainCameraBrain!;

    public DisplayNodeGroup View { get; private set; } = null!;

    public List<DisplayNode> Nodes { get; } = [];

    public VirtualCamera Camera(int index) => (VirtualCamera)Nodes[index].nodeCamera!;

    /// <summary>Builds the view inactive, lets <paramref name="decorate"/> put actions on each node, then wakes it, binds the recording table and inits the cameras.</summary>
    public DisplayNodeGroup Build(int nodeCount, Action<int, SceneObject>? decorate = null, Action<DisplayNodeGroup>? configure = null)
    {
        var root = new SceneObject("Showcase");
        root.SetActive(false);
        for (var i = 0; i < nodeCount; i++)
        {
            var node = Node($"Showcase_{i}", root, i);
            var camera = new SceneObject($"_DC_Showcase_{i}_Node");
            camera.Transform.SetParent(node.Transform);
            camera.Transform.Position = new Vector3(i * 10, 0, -5);
            node.nodeCamera = camera.AddComponent<VirtualCamera>();
            decorate?.Invoke(i, node.SceneObject);
        }
        var nullNode = Node("Null", root, DisplayNode.NoNodeIndex);
        View = root.AddComponent<DisplayNodeGroup>();
        View.displayNodes = [.. Nodes.Where(n => n.index >= 0)];
        View.nullNode = nullNode;
        configure?.Invoke(View);
        root.SetActive(true);
        Lua.SetPath("view", View);
        Lua.DoString("""
            calls = {}
            local function record(...)
              local parts = {}
              for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
              calls[#calls + 1] = table.concat(parts, " ")
            end
            recorder = {
              onSwitchStart = function(self, from, to, isCut) record("start", from, to, isCut) end,
              onSwitchFinish = function(self, index, isCut, reached) record("finish", index, isCut, reached) end,
              onEvent = function(self, index, forward, eventType, param) record("event", index, forward, eventType, param) end,
            }
            view:BindLua(recorder, true)
            view:InitCamera(10)
            """);
        return View;
    }

    /// <summary>The callbacks the table heard so far, and forgets them.</summary>
    public List<string> TakeCalls()
    {
        var calls = ((LuaTable)Lua.GetPath("calls")!).Pairs().OrderBy(p => Convert.ToDouble(p.Key)).Select(p => (string)p.Value!).ToList();
        Lua.DoString("calls = {}");
        return calls;
    }

    public void Dispose() => game.Dispose();

    private DisplayNode Node(string name, SceneObject root, int index)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform);
        var node = o.AddComponent<DisplayNode>();
        node.index = index;
        Nodes.Add(node);
        return node;
    }
}
