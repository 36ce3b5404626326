/*
 * Drives an entity's movement component over a square mesh with a wall in the middle and checks
 * where it ends up and what its callbacks report. Each move is given reports.Add, so the list
 * records both the result and the number of calls. A refused move reports inside the call, whereas
 * an accepted one needs frames to be stepped. Several tests keep stepping after the first report
 * to catch a second one. Other tests cover ring points around a target, timed runs, reach queries,
 * warps and pausing.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using static Gantry.Tests.Entity.WalledSquare;

namespace Gantry.Tests.Entity;

public sealed class MovementPathTests : IDisposable
{
    private readonly WalledSquare world = new();
    private readonly List<bool> reports = [];

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Turns seconds into a frame limit at eight frames per second, so 10 allows 80 frames. Returns
    /// false when no report came in time.
    /// </summary>
    private bool ReportedWithin(float seconds) => world.Host.StepUntil(() => reports.Count > 0, maxFrames: (int)(seconds * 8));

    [Fact]
    public void An_entity_sent_across_the_mesh_walks_round_the_wall_and_reports_arrival_once()
    {
        // The wall is centred on (5, 5), on the straight line from the start at (1, 1) to (9, 9),
        // so the entity can arrive only by going round.
        Assert.True(world.Movement.MoveToPos(9, 0, 9, null, reports.Add));
        Assert.True(world.Movement.IsMoving());

        Assert.True(ReportedWithin(10));
        world.Host.Step(20);
        Assert.Equal([true], reports);
        Assert.Equal(P(9, 9), world.Entity.Transform.Position);
        Assert.False(world.Movement.IsMoving());
    }

    [Fact]
    public void An_entity_already_at_its_destination_reports_one_frame_after_the_call_not_during_it()
    {
        world.Movement.MoveToPos(1, 0, 1, null, reports.Add);
        // Even with no distance to cover, the callback waits for the next frame, so a caller can
        // finish its own setup first.
        Assert.Empty(reports);

        world.Host.Step();
        Assert.Equal([true], reports);
    }

    [Theory]
    [InlineData("no agent")]
    [InlineData("farther than the sample radius from the mesh")]
    public void A_refused_move_returns_false_and_reports_false_at_once(string why)
    {
        // The point (8, 8) is kept for the case without an agent, so that only the missing agent
        // is changed there; the other case moves the point far off the mesh.
        var (x, z) = (8f, 8f);
        if (why == "no agent") EngineObject.DestroyNow(world.Agent);
        else (x, z) = (25f, 5f);

        Assert.False(world.Movement.MoveToPos(x, 0, z, null, reports.Add));
        Assert.Equal([false], reports);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_move_into_the_wall_reports_false_once_sooner_with_stuck_detection_and_after_the_give_up_time_without(bool detectStuck)
    {
        world.Movement.SetMoveStuckStop(detectStuck ? 1 : 0);
        // Measured in engine time and not wall-clock time, so the limits below do not depend on
        // the speed of the machine.
        var start = Time.Elapsed;

        Assert.True(world.Movement.MoveToPos(5, 0, 5, null, reports.Add));
        Assert.True(ReportedWithin(20));
        var took = Time.Elapsed - start;
        world.Host.Step(80);

        Assert.Equal([false], reports);
        // The target is the wall's centre. The entity gets as close as the mesh allows, one unit
        // away, and that still counts as a failure.
        Assert.Equal(1f, GroundDistance(P(5, 5), world.Entity.Transform.Position), 2);
        // With detection on, the failure comes no later than the give-up time. Without it, the
        // entity waits at least that long, with three seconds allowed for the walk and the checks.
        if (detectStuck) Assert.InRange(took, 0f, world.Movement.StuckGiveUpTime);
        else Assert.InRange(took, world.Movement.StuckGiveUpTime, world.Movement.StuckGiveUpTime + 3f);
    }

    [Fact]
    public void A_new_move_or_clearing_the_callback_drops_the_watcher_unheard()
    {
        // A separate list for the replaced move, so that its silence can be told from the report
        // of the second one.
        var first = new List<bool>();
        world.Movement.MoveToPos(9, 0, 1, null, first.Add);
        world.Movement.MoveToPos(1, 0, 9, null, reports.Add);
        Assert.True(ReportedWithin(10));
        Assert.Empty(first);

        reports.Clear();
        world.Movement.MoveToPos(9, 0, 1, null, reports.Add);
        // Clears only the callback: the walk itself goes on and still ends at (9, 1).
        world.Movement.ClearMoveCallback();
        world.Host.Step(60);
        Assert.Empty(reports);
        Assert.Equal(P(9, 1), world.Entity.Transform.Position);
    }

    /// <summary>
    /// The distance is measured over both axes together: 0.08 on each gives about 0.113, which is
    /// over a tenth although neither axis is, while 0.05 on one axis stays below it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0f, 0.05f, false)]
    [InlineData(0.08f, 0.08f, true)]
    [InlineData(0f, 0.15f, true)]
    public void A_followed_target_is_chased_again_once_it_moves_more_than_a_tenth_on_the_ground(float dx, float dz, bool repaths)
    {
        var target = new SceneObject("Target").Transform;
        target.Position = P(9, 1);
        world.Movement.MoveToPos(9, 0, 1, target, reports.Add);
        world.Host.Step();

        target.Position += new Vector3(dx, 0, dz);
        world.Host.Step(3);

        // When the target has moved too little, the agent keeps its first destination, (9, 1).
        Assert.Equal(repaths ? target.Position : P(9, 1), world.Agent.Destination);
    }

    /// <summary>
    /// Rings grow by 1.5 from the given radius. In the second row the ring of 2 meets the diagonal
    /// towards the entity at 5 - 2 / √2 = 3.5858 on both axes. In the last row three steps from 1
    /// lead to 5.5, where the search ends.
    /// </summary>
    [Theory]
    // entity within the radius already: its own place and the radius as given
    [InlineData(2f, 2f, 3f, true, 1f, 1f, 3f)]
    // the wall's inner ring is all wall, the next one (0.5 + 1.5) faces the entity
    [InlineData(5f, 5f, 0.5f, true, 3.5858f, 3.5858f, 2f)]
    // nothing on any ring can be reached: the target and the outermost ring
    [InlineData(40f, 40f, 1f, false, 40f, 40f, 5.5f)]
    public void Fit_points_around_a_hole_are_the_nearest_reachable_ring_point(float x, float z, float radius, bool found, float px, float pz, float ring)
    {
        var ok = world.Movement.GetFitPosAroundHole(x, 0, z, radius, out var x0, out _, out var z0, out var adjusted);

        Assert.Equal((found, px, pz, ring), (ok, MathF.Round(x0, 4), MathF.Round(z0, 4), adjusted));
    }

    [Fact]
    public void Getting_close_from_outside_the_radius_ends_on_a_reachable_ring_point_short_by_the_stopping_distance()
    {
        // A stopping distance that is not zero makes the entity halt before the point it walks to,
        // which affects the final distance from the target.
        world.Agent.StoppingDistance = 0.5f;

        Assert.True(world.Movement.GetCloseToPos(5, 0, 5, 1f, reports.Add));
        Assert.True(ReportedWithin(10));
        world.Host.Step(10);

        Assert.Equal([true], reports);
        // The entity ends 2.5 from the centre, farther than the requested radius of 1, because the
        // nearer ground is taken up by the wall.
        Assert.Equal(2.5f, GroundDistance(P(5, 5), world.Entity.Transform.Position), 2);
        Assert.True(world.Agent.IsOnNavMesh);
    }

    [Fact]
    public void Getting_close_to_a_point_with_no_reachable_ring_reports_false_at_once()
    {
        Assert.False(world.Movement.GetCloseToPos(40, 0, 40, 1f, reports.Add));
        Assert.Equal([false], reports);
    }

    /// <summary>
    /// A speed of NaN marks a run with no time, which must be over before any frame. For a timed
    /// run, speed is length over time: from x = 3 to 9 - 2 = 7 is 4 units in 2 seconds, so 2.
    /// Backing off from a target at 4 to a range of 3 ends at x = 1, 2 units in 1 second. In the
    /// mode 0 row the speed stays at 4.
    /// </summary>
    [Theory]
    // runs of no time warp to their end point at once
    [InlineData("run", 9f, 2f, 0f, 0, 7f, 1f, float.NaN)]
    [InlineData("offset", 0f, 3f, 0f, 0, 3f, 4f, float.NaN)]
    [InlineData("offset", 0f, 3f, -1f, 0, 3f, 4f, float.NaN)]
    // timed runs walk there at the speed that takes that long
    [InlineData("run", 9f, 2f, 2f, 0, 7f, 1f, 2f)]
    [InlineData("offset", 0f, 4f, 2f, 0, 3f, 5f, 2f)]
    // mode 1 backs off to range from a nearer target; mode 0 leaves the entity where it is
    [InlineData("run", 4f, 3f, 1f, 1, 1f, 1f, 2f)]
    [InlineData("run", 4f, 3f, 1f, 0, 3f, 1f, 4f)]
    public void Runs_to_a_target_or_along_the_facing_end_on_their_point(string kind, float targetX, float distance, float runTime, int mode, float endX, float endZ, float speed)
    {
        world.Entity.Transform.Position = P(3, 1);
        // One frame after the entity has been placed by hand, so that the run starts from the new
        // position.
        world.Host.Step();
        var target = new SceneObject("Target");
        target.Transform.Position = P(targetX, 1);

        if (kind == "run") world.Movement.RunToTarget(target, distance, runTime, mode);
        else world.Movement.OffsetBySelf(distance, runTime);
        // Checked before stepping, to prove that the warp happens inside the call; the same
        // position is checked again after 40 frames.
        if (float.IsNaN(speed)) Assert.Equal(P(endX, endZ), world.Entity.Transform.Position);
        world.Host.Step(40);

        Assert.Equal(P(endX, endZ), world.Entity.Transform.Position);
        if (!float.IsNaN(speed)) Assert.Equal(speed, world.Agent.Speed);
    }

    [Fact]
    public void Queries_of_reach_and_path_ends_tell_the_mesh_from_the_wall_and_warps_stay_on_it()
    {
        Assert.True(world.Movement.IsPosReachable(9, 0, 9));
        // Tuple elements are evaluated from left to right, so the call fills x and z before they
        // are read beside it.
        Assert.Equal((true, 9f, 9f), (world.Movement.GetPathDest(9, 0, 9, out var x, out _, out var z), x, z));
        // On failure the outputs are zeros, and not the requested point or the last result.
        Assert.Equal((false, 0f, 0f), (world.Movement.GetPathDest(30, 0, 30, out x, out _, out z), x, z));

        // An entity pushed into the wall comes back to the nearest place it can be reached at from the point.
        Assert.False(world.Movement.WarpToNearestValidLocation(new Vector3(30, 0, 30)));
        // Half a unit inside the wall, whose edge lies one unit from its centre, so the nearest
        // open ground is at z = 6.
        world.Entity.Transform.Position = new Vector3(5, 0, 5.5f);
        Assert.True(world.Movement.WarpToNearestValidLocation(new Vector3(9, 0, 9)));
        Assert.Equal(P(5, 6), world.Entity.Transform.Position);
    }

    [Fact]
    public void A_pause_holds_the_agent_and_its_speed_comes_back_after()
    {
        world.Movement.SimpleMoveToPos(9, 0, 1);
        world.Host.Step(2);
        world.Movement.PauseOn();
        // Read straight after the pause, so even one frame of further movement would show.
        var held = world.Entity.Transform.Position;
        world.Host.Step(4);
        // The pause sets only the agent's speed to zero. MoveSpeed keeps the 4 that is back on the
        // agent once the pause ends.
        Assert.Equal((held, 4f, 0f), (world.Entity.Transform.Position, world.Movement.MoveSpeed, world.Agent.Speed));

        world.Movement.PauseOff();
        // No new move is requested: the walk resumes towards the destination it had before the
        // pause.
        world.Host.Step(30);
        Assert.Equal((P(9, 1), 4f), (world.Entity.Transform.Position, world.Agent.Speed));
    }
}
