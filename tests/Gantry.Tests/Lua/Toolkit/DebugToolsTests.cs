/*
 * Checks how DebugTools makes, finds and switches the debug objects it copies from shipped
 * templates. The fixture writes two prefabs into a fresh game for each test, one whose root name
 * agrees with its file name and one whose root name does not. Opening looks for an existing copy
 * under the Other root before loading, so the tests count loaded objects to tell a found copy from
 * a new one. The same functions are called both directly and through Lua, against the same scene.
 */
using Gantry.Lua.Toolkit;
using Gantry.Tests.Util;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using Gantry.Tests.Resource.Loaders;
using Gantry.Util;

namespace Gantry.Tests.Lua.Toolkit;

/// <summary>The debug objects, loaded from a built game that ships a frame-rate counter template.</summary>
public sealed class DebugToolsTests : IDisposable
{
    private readonly LoaderFixture game = new(g =>
    {
        g.Write("assets/misc/debug/advancedfpscounter.prefab", """{ "root": { "name": "AdvancedFPSCounter", "children": [ { "name": "Text" } ] } }""");
        // The root is called "Other" although the file is "renamed", so a search by file name
        // cannot find the copy.
        g.Write("assets/misc/debug/renamed.prefab", """{ "root": { "name": "Other" } }""");
    });

    public void Dispose() => game.Dispose();

    private static Transform OtherRoot => RootNodeManager.Instance!.GetNode(NodeType.Other)!;

    [Fact]
    public void The_counter_is_made_once_under_the_other_root_and_found_again_by_its_copy_name()
    {
        var first = DebugTools.OpenFPSCounter()!;
        var second = DebugTools.OpenFPSCounter();

        Assert.Same(first, second);
        Assert.Equal("AdvancedFPSCounter(Clone)", first.Name);
        Assert.Same(OtherRoot, first.Transform.Parent);
        Assert.Single(OtherRoot.Children, child => child.SceneObject.Name == first.Name);
        // One loaded object after two calls proves that the second call did not load and discard a
        // spare copy.
        Assert.Equal(1, GameObjectLoadManager.Instance!.Count);
    }

    [Fact]
    public void Scripts_switch_the_counter_off_and_on()
    {
        using var lua = new LuaState();
        lua.RegisterAllBindings();

        // No counter exists yet, so switching it off has to make it first; the later open returns
        // that copy and leaves it inactive.
        lua.DoString("DebugTools.SetFPSCounterActive(false)", "off");
        var counter = DebugTools.OpenFPSCounter()!;
        Assert.False(counter.ActiveSelf);
        // The parentheses around pcall keep only its status, so results[1] is false because
        // scripts cannot call LoadPrefab.
        var results = lua.DoString("""
            DebugTools.SetFPSCounterActive(true)
            return DebugTools.OpenFPSCounter(), (pcall(function() return DebugTools.LoadPrefab("misc/debug/advancedfpscounter") end))
            """, "on");

        Assert.True(counter.ActiveSelf);
        Assert.Same(counter, results[0]);
        Assert.Equal(false, results[1]);
    }

    [Fact]
    public void A_template_that_is_not_shipped_gives_nothing_and_one_named_otherwise_is_copied_each_time()
    {
        using var log = Engine.Tests.Assets.EngineLogCapture.Start();

        DebugTools.OpenHdgRemoteDebug();
        var first = DebugTools.LoadPrefab("misc/debug/renamed");
        var second = DebugTools.LoadPrefab("misc/debug/renamed");

        Assert.DoesNotContain(OtherRoot.Children, child => child.SceneObject.Name.StartsWith("RemoteDebugServer", StringComparison.Ordinal));
        Assert.Contains(log.Errors, line => line.Contains("misc/debug/remotedebugserver.prefab", StringComparison.Ordinal));
        Assert.NotSame(first, second);
        // The two copies of the renamed template make up the whole count, so the missing server
        // template added nothing.
        Assert.Equal(2, GameObjectLoadManager.Instance!.Count);
    }
}
