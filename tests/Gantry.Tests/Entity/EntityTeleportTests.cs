/*
 * Checks how teleporting treats an entity with and without a navigation agent. A flat walkable
 * square is placed in the scene before the entity is created. Without an agent the point is taken
 * as given; with one it must lie on the mesh, or the entity stays put.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Navigation;
using Gantry.Engine.Scene;
using Gantry.Entity;

namespace Gantry.Tests.Entity;

public sealed class EntityTeleportTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly EntityController entity;

    public EntityTeleportTests()
    {
        // One four-cornered polygon from 0 to 10 on x and z, at height 0.
        var ground = new NavMeshData([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)], [[0, 1, 2, 3]], "ground");
        new SceneObject("Ground").AddComponent<NavMeshSurface>().NavMeshData = ground;
        entity = EntityFactory.CreateEntity(1, "Walker", "Heroes", "Root");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Teleport_sets_the_position_of_an_entity_without_an_agent()
    {
        // The point is far outside the square, which shows that the mesh does not matter without
        // an agent.
        entity.Teleport(30, 1, 30);

        Assert.Equal(new Vector3(30, 1, 30), entity.Transform.Position);
        Assert.Null(entity.GetNavmeshAgent());
    }

    [Fact]
    public void Teleport_warps_the_agent_onto_the_mesh_and_a_point_off_it_leaves_the_entity_where_it_is()
    {
        // Puts the entity on the mesh before the agent is added.
        entity.Transform.Position = new Vector3(1, 0, 1);
        var agent = entity.SceneObject.AddComponent<NavMeshAgent>();
        // Gives the agent a destination, so the checks after the teleport show that the warp
        // dropped the path.
        agent.SetDestination(new Vector3(9, 0, 9));

        // The height 0.5 is not kept: the warp settles on the mesh at height 0.
        entity.Teleport(5, 0.5f, 5);
        Assert.Equal((new Vector3(5, 0, 5), false, false), (entity.Transform.Position, agent.PathPending, agent.HasPath));
        host.Step();
        Assert.Equal(new Vector3(5, 0, 5), entity.Transform.Position);

        entity.Teleport(50, 0, 50);
        Assert.Equal(new Vector3(5, 0, 5), entity.Transform.Position);
        Assert.Same(agent, entity.GetNavmeshAgent());
    }
}
