using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Entity;

namespace Gantry.Tests.Entity;

public sealed class EntityFactoryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_destroyed_entity_is_let_go_while_a_new_one_under_its_id_stays()
    {
        var destroyed = MadeAndDestroyed(1);
        EntityFactory.CreateEntity(2, "Old", "Heroes", "Root");
        var replacing = EntityFactory.CreateEntity(2, "New", "Heroes", "Root").SceneObject;
        host.Step();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(destroyed.IsAlive);
        Assert.Null(EntityFactory.GetEntity(1));
        Assert.Same(replacing, EntityFactory.GetEntity(2));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference MadeAndDestroyed(int id)
    {
        var entity = EntityFactory.CreateEntity(id, "Hero", "Heroes", "Root").SceneObject;
        host.Step();
        EngineObject.Destroy(entity);
        return new WeakReference(entity);
    }
}
