/*
 * Covers the child panel pool when it is off, when a template is black-listed and when its size
 * limit is reached. Objects come from Get and go back through Release under the same prefab path,
 * while the pool's settings are changed directly or from Lua. Destruction shows only after a host
 * step, so liveness is checked after one.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Resource.Loaders;
using Gantry.UI;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI;

/// <summary>The child pool parks objects only while it is on, never black-listed ones, and evicts its oldest beyond its size.</summary>
public sealed class ChildrenPoolTests : IDisposable
{
    private static readonly string Path = string.Format(UIState.PrefabPathFormat, UIContent.ChildPanel);

    private readonly WindowFixture fixture = new();

    private static ChildrenPool Pool => ChildrenPool.Instance!;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void With_pooling_off_every_object_is_fresh_and_every_release_destroys_it()
    {
        var first = Pool.Get(Path)!;
        Pool.Release(Path, first);
        var second = Pool.Get(Path)!;

        Assert.NotSame(first, second);
        Assert.Equal(0, Pool.Count);
        // Only second still holds a load; releasing first gave its entry up.
        Assert.Equal(1, GameObjectLoadManager.Instance!.Count);
        fixture.Host.Step();
        Assert.False(EngineObject.IsAlive(first));
    }

    [Fact]
    public void A_black_listed_template_is_never_parked()
    {
        // The pool is switched on first, because with pooling off nothing would be parked whatever
        // the black list says.
        fixture.Run($"UIUtils.SetChildrenPoolActive(true) UIUtils.AddChildrenPoolBlackList('{Path}')");

        Pool.Release(Path, Pool.Get(Path));

        Assert.Equal(0, Pool.Count);
        Assert.True(Pool.InBlackList(Path));
    }

    [Fact]
    public void The_pool_keeps_its_newest_objects_and_a_size_of_0_empties_it()
    {
        Pool.isActive = true;
        // One object more than the pool holds. They are released in list order, so objects[0] is
        // the oldest and is evicted, while Get returns the last one released.
        var objects = Enumerable.Range(0, ChildrenPool.DefaultMaxSize + 1).Select(_ => Pool.Get(Path)!).ToList();
        foreach (var go in objects) Pool.Release(Path, go);
        fixture.Host.Step();

        Assert.Equal(ChildrenPool.DefaultMaxSize, Pool.Count);
        Assert.False(EngineObject.IsAlive(objects[0]));
        Assert.True(EngineObject.IsAlive(objects[1]));
        Assert.Same(objects[^1], Pool.Get(Path));

        fixture.Run("UIUtils.SetChildrenPoolSize(0)");
        Pool.Release(Path, objects[^1]);
        fixture.Host.Step();

        Assert.Equal(0, Pool.Count);
        Assert.Equal(0, GameObjectLoadManager.Instance!.Count);
        Assert.All(objects, go => Assert.False(EngineObject.IsAlive(go)));
    }
}
