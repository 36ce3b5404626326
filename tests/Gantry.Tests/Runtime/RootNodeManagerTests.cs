/*
 * Checks RootNodeManager, which creates one top-level scene object per NodeType and hands out its
 * node by kind or by number. The manager itself sits on the runner's object, so the tests treat
 * that object apart from the roots.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Runtime;

namespace Gantry.Tests.Runtime;

public class RootNodeManagerTests
{
    [Fact]
    public void The_manager_makes_one_top_level_root_per_kind_in_order()
    {
        using var host = new HeadlessHost();
        var manager = RootNodeManager.Instance!;

        string[] expected = ["_UI", "_UIMisc", "_Effect", "_Cameras", "_Entities", "_Timeline", "_Loader", "_Plot", "_Audio", "_UIEnv", "_Other", "_BattleEffect", "_Plugin"];
        // The runner's object is also a scene root and is filtered out to leave the 13 expected
        // names.
        Assert.Equal(expected, host.World.ActiveScene.RootObjects.Select(o => o.Name).Where(n => n != CoreRunner.RunnerObjectName));
        Assert.All(Enum.GetValues<NodeType>(), kind => Assert.Null(manager.GetNode(kind)!.Parent));
        Assert.Same(manager.SceneObject, CoreRunner.GetRunner()!.SceneObject);
    }

    /// <summary>
    /// Valid numbers run from 0 to 12; those just outside give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(12, "_Plugin")]
    [InlineData(0, "_UI")]
    [InlineData(13, null)]
    [InlineData(-1, null)]
    public void GetNode_by_number_finds_the_root_or_gives_null(int kind, string? name)
    {
        using var host = new HeadlessHost();
        Assert.Equal(name, RootNodeManager.Instance!.GetNode(kind)?.Name);
    }

    [Fact]
    public void A_destroyed_root_is_not_handed_out_and_destroying_the_manager_removes_every_root()
    {
        using var host = new HeadlessHost();
        var manager = RootNodeManager.Instance!;
        var loader = manager.GetNode(NodeType.Loader)!;
        // The root is destroyed without telling the manager, which must notice this when asked.
        EngineObject.DestroyNow(loader.SceneObject);
        Assert.Null(manager.GetNode(NodeType.Loader));

        var ui = manager.GetNode(NodeType.UI)!;
        // Destroys the manager component only, so the runner's object is what remains.
        EngineObject.DestroyNow(manager);

        Assert.True(RootNodeManager.IsDestroyed);
        Assert.False(EngineObject.IsAlive(ui));
        Assert.Equal([CoreRunner.RunnerObjectName], host.World.ActiveScene.RootObjects.Select(o => o.Name));
    }
}
