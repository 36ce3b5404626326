/*
 * Drives one navigation agent over the L-shaped mesh and checks what it reports about its path,
 * speed and position. The constructor builds the surface and then the agent, and each test gives
 * the agent orders and runs frames through the shared headless host. Orders take effect in steps:
 * a destination is accepted at once, while its path and the movement come with the next frame.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Navigation;
using Gantry.Engine.Scene;
using static Gantry.Engine.Tests.Navigation.NavFixture;

namespace Gantry.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.1 s, so at the speed of 4 set below the agent covers 0.4 units a step.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly NavMeshAgent agent;

    public NavMeshAgentTests()
    {
        // The surface comes first, so there is a mesh to stand on when the agent is added at
        // height 0.5; the first test finds it placed at height 0 before any frame has run.
        Surface();
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(9, 0.5f, 2);
        agent = walker.AddComponent<NavMeshAgent>();
        agent.Speed = 4;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_agent_walks_its_path_to_within_its_stopping_distance_and_stops_there()
    {
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(P(9, 2), agent.Transform.Position);
        agent.StoppingDistance = 0.5f;

        Assert.True(agent.SetDestination(P(2, 9)));
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal([P(9, 2), P(8, 3), P(4, 4), P(2, 9)], agent.Path.Corners);
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        var pathLength = agent.Path.Length;
        // The step that finds the path also walks it: 4 units a second for 0.1 s takes 0.4 off the
        // length.
        Assert.Equal(pathLength - 0.4f, agent.RemainingDistance, 3);

        Assert.True(host.StepUntil(() => agent.Velocity == Vector3.Zero, maxFrames: 100));
        Assert.Equal(0.5f, agent.RemainingDistance, 3);
        // The last leg, from (4, 4) to (2, 9), is about 5.39 long, so the final 0.5 of the path is
        // straight and equals the direct distance.
        Assert.Equal(0.5f, Vector3.Distance(P(2, 9), agent.Transform.Position), 3);
        var stopped = agent.Transform.Position;
        host.Step(5);
        Assert.Equal(stopped, agent.Transform.Position);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_goes_on_when_let_go()
    {
        agent.SetDestination(P(1, 1));
        host.Step(2);
        agent.IsStopped = true;
        var held = agent.Transform.Position;
        host.Step(3);
        Assert.Equal((held, Vector3.Zero, true), (agent.Transform.Position, agent.Velocity, agent.HasPath));

        agent.IsStopped = false;
        Assert.True(host.StepUntil(() => agent.Transform.Position == P(1, 1), maxFrames: 100));
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Warp_and_destinations_off_the_mesh_are_refused_and_nothing_moves()
    {
        Assert.False(agent.Warp(P(30, 30)));
        Assert.False(agent.SetDestination(P(30, 30)));
        Assert.Equal((P(9, 2), false), (agent.Transform.Position, agent.PathPending));

        Assert.True(agent.Warp(new Vector3(1, 1, 1)));
        Assert.Equal(P(1, 1), agent.Transform.Position);

        // Writing the transform goes round Warp and its refusal, so the agent really ends up off
        // the mesh; the step lets it notice.
        agent.Transform.Position = P(40, 40);
        host.Step();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(P(2, 2)));
        Assert.False(agent.CalculatePath(P(2, 2), new NavMeshPath()));
    }

    [Fact]
    public void A_handed_path_is_followed_and_a_reset_drops_it()
    {
        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(P(9, 0.5f), path));
        Assert.True(agent.SetPath(path));
        Assert.Equal(P(9, 0.5f), agent.Destination);
        host.Step();
        Assert.True(agent.Transform.Position.Z < 2);

        agent.ResetPath();
        host.Step();
        Assert.Equal((false, 0f, Vector3.Zero), (agent.HasPath, agent.RemainingDistance, agent.Velocity));
        // A path that was never calculated has no route to follow, so it is turned down.
        Assert.False(agent.SetPath(new NavMeshPath()));
    }

    [Fact]
    public void A_negative_speed_or_stopping_distance_is_refused()
    {
        Assert.Throws<ArgumentException>(() => agent.Speed = -1);
        Assert.Throws<ArgumentException>(() => agent.StoppingDistance = float.NaN);
        // A refused value leaves the earlier one standing: the speed from the constructor and the
        // stopping distance of 0.
        Assert.Equal((4f, 0f), (agent.Speed, agent.StoppingDistance));
    }
}
