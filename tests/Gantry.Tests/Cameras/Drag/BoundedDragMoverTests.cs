/*
 * Checks a drag mover that keeps a target over the meshes on one ray layer: the outline it reads
 * from a mesh, the way it corrects a drag past the edge, the glide after release, and its answer
 * when no bound lies under it. A case builds a BoundIsland, takes a mover at a start point and
 * steps the host to let frame work run. The result of Translate is read after the next Step. The
 * glide cases share Fling, which SlideDistance repeats at a given frame length to compare
 * distances.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Util;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Cameras.Drag;

public class BoundedDragMoverTests
{
    /// <summary>
    /// The island is moved 10 along z, so its z range of -5..5 must come out as 5..15: outlines are
    /// in world space. Vertices 2 and 3 tie for the top at z = 15 and index 2 is expected, so the
    /// choice among equal corners is pinned too.
    /// </summary>
    [Fact]
    public void The_outline_of_a_two_triangle_quad_is_its_rim_in_loop_order_with_its_four_extremes()
    {
        using var island = new BoundIsland();
        island.Island.Transform.Position = new Vector3(0, 0, 10);
        var mover = island.MoverAt(new Vector3(0, 0, 10));
        island.Host.Step();

        var outline = mover.OutlineOf("Island")!;
        Assert.Equal([new(-5, 0, 5), new(5, 0, 5), new(5, 0, 15), new(-5, 0, 15)], outline.Vertices);
        // Top (5, 15), right (5, 5), bottom (-5, 5), left (-5, 15).
        Assert.Equal([2, 1, 0, 3], outline.Extremes);
        Assert.Null(mover.OutlineOf("Ground"));
    }

    [Fact]
    public void The_outline_of_a_mesh_with_a_hole_is_the_outer_rim_then_the_hole_each_a_closed_chain()
    {
        using var island = new BoundIsland();
        // A 3 x 3 grid without its middle cell has a rim of 4 x 3 = 12 unit edges and a hole of 4,
        // which gives the 16 vertices below. The mover starts over cell (0, 0), because the middle
        // of the ring holds no surface.
        BoundIsland.Bound("Ring", BoundIsland.Grid(3, (x, z) => (x, z) != (1, 1)), BoundIsland.RayLayer).Transform.Position = new Vector3(20, 0, 0);
        var mover = island.MoverAt(new Vector3(20.5f, 0, 0.5f));
        island.Host.Step();

        var vertices = mover.OutlineOf("Ring")!.Vertices.Select(v => v - new Vector3(20, 0, 0)).ToList();
        Assert.Equal(16, vertices.Count);
        var (rim, hole) = (vertices[..12], vertices[12..]);
        Assert.All(rim, v => Assert.True(v.X is 0 or 3 || v.Z is 0 or 3));
        Assert.Equal(new HashSet<Vector3> { new(1, 0, 1), new(2, 0, 1), new(2, 0, 2), new(1, 0, 2) }, hole.ToHashSet());
        foreach (var loop in new[] { rim, hole })
        {
            // The modulo pairs the last vertex with the first, so a loop left open or joined to
            // the other one fails on a length other than 1.
            for (var i = 0; i < loop.Count; i++) Assert.Equal(1f, Vector3.Distance(loop[i], loop[(i + 1) % loop.Count]), 5);
        }
    }

    // The island spans -5..5 in x and z; frames of 0.1 s.
    [Theory]
    // Inside: exactly the offset.
    [InlineData(0f, 0f, 2f, 1f, 80f, 90, 2f, 1f)]
    // Far outside: the fan finds (2, 0, 0) and the correction takes the damped part of the way there.
    [InlineData(0f, 0f, 100f, 0f, 80f, 90, 1.1735f, 0f)]
    // The same, slowly: no more than 1.5 x edgeFixSpeed units a second.
    [InlineData(0f, 0f, 100f, 0f, 1f, 90, 0.0838f, 0f)]
    // Across the edge near it, where no fan ray lands inside: the outline walk heads for the corner (5, -5).
    [InlineData(4f, 0f, 3f, 0f, 80f, 90, 4.5698f, -2.8489f)]
    // The fan off: the outline walk alone corrects.
    [InlineData(0f, 0f, 100f, 0f, 80f, 1, 2.8336f, -2.8336f)]
    public void A_drag_moves_the_target_by_its_offset_inside_and_toward_the_nearest_inside_point_past_the_edge(
        float x, float z, float dx, float dz, float edgeFixSpeed, int detectionAngle, float expectedX, float expectedZ)
    {
        using var island = new BoundIsland();
        var mover = island.MoverAt(new Vector3(x, 0, z));
        mover.edgeFixSpeed = edgeFixSpeed;
        mover.detectionAngle = detectionAngle;
        island.Host.Step();

        mover.SetDragState(true);
        mover.Translate(new Vector3(dx, 0, dz), false);
        island.Host.Step();

        var position = mover.Transform.Position;
        // The slow case moves 0.0838, under its cap of 1.5 x 1 x 0.1 = 0.15. The case from (4, 0)
        // moves by (0.5698, -2.8489), a ratio of 1 to -5, which is the straight line to the corner
        // (5, -5).
        Assert.Equal((expectedX, 0f, expectedZ), (MathF.Round(position.X, 4), position.Y, MathF.Round(position.Z, 4)));
        Assert.True(mover.IsInBound());
    }

    [Fact]
    public void A_drag_held_past_a_pointed_shore_never_takes_the_target_off_the_bounds()
    {
        using var island = new BoundIsland();
        // An eight-cornered island whose east tip at (5.5, -1) is where the outline walk leads.
        Vector3[] outline = [new(-5, 0, -2), new(-2, 0, -3.5f), new(3, 0, -3), new(5.5f, 0, -1), new(5, 0, 2.5f), new(1, 0, 3.5f), new(-3, 0, 3), new(-5.5f, 0, 1)];
        var shore = BoundIsland.Bound("Shore", new Mesh(outline, [PolygonDrawer.Triangulate(outline)]), BoundIsland.RayLayer);
        shore.Transform.Position = new Vector3(30, 0, 0);
        // At z = 0 the shore ends near x = 35.36. The first drag of 1.4 reaches 34.4 and is still
        // inside; the second would reach 35.8, so the remaining frames push against the edge.
        var mover = island.MoverAt(new Vector3(33, 0, 0));
        island.Host.Step();
        mover.SetDragState(true);
        var outside = new List<Vector3>();
        for (var frame = 0; frame < 30; frame++)
        {
            mover.Translate(new Vector3(1.4f, 0, 0), false);
            island.Host.Step();
            // Offending positions are collected instead of asserted one by one, so a failure lists
            // them together.
            if (!mover.IsInBound()) outside.Add(mover.Transform.Position);
        }

        Assert.Empty(outside);
        Assert.InRange(mover.Transform.Position.X, 35f, 35.5f);
    }

    [Fact]
    public void A_mover_that_never_stood_over_a_bound_keeps_its_place_and_says_so_once()
    {
        using var island = new BoundIsland();
        using var log = EngineLog.Capture();
        // x = 20 is far off the island's -5..5, so the mover has no earlier inside point to return
        // to. A drag, a direct placement and a NaN offset with slide must then leave the position
        // alone, share one warning and start no glide.
        var mover = island.MoverAt(new Vector3(20, 0, 0));
        island.Host.Step();

        mover.Translate(new Vector3(-1, 0, 0), false);
        island.Host.Step();
        mover.SetPosition(new Vector3(30, 0, 0));
        mover.Translate(new Vector3(float.NaN, 0, 0), true);
        island.Host.Step();

        Assert.Equal(new Vector3(20, 0, 0), mover.Transform.Position);
        Assert.Single(log.Warnings, w => w.Message.Contains("never stood over a bound object"));
        Assert.Equal(Vector3.Zero, mover.slideDirection);
    }

    /// <summary>
    /// The position is set between AddComponent and the first step. A mover that kept the place it
    /// had when it was added would pull the target back to the origin.
    /// </summary>
    [Fact]
    public void A_target_placed_after_its_mover_was_added_stays_where_it_was_put()
    {
        using var island = new BoundIsland();
        var mover = new SceneObject("CameraTarget").AddComponent<Gantry.Cameras.Drag.BoundedDragMover>();
        mover.Transform.Position = new Vector3(2, 0, 3);
        island.Host.Step();

        Assert.Equal(new Vector3(2, 0, 3), mover.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 3), mover.GetRequestPos());
    }

    [Fact]
    public void The_mover_tests_only_its_ray_layer_and_a_layer_above_31_wraps()
    {
        using var island = new BoundIsland();
        var mover = island.MoverAt(Vector3.Zero);
        Assert.True(mover.checkPosLegal(new Vector3(4, 0, 4)));
        // The ground below on layer 0 is no bound for this mover.
        Assert.False(mover.checkPosLegal(new Vector3(6, 0, 0)));

        // Layers count modulo 32: 32 selects layer 0, where the ground makes (6, 0, 0) legal, and
        // RayLayer + 32 selects the island's layer again, where that point is off the edge.
        mover.SetRayLayer(32);
        Assert.True(mover.checkPosLegal(new Vector3(6, 0, 0)));
        mover.SetRayLayer(BoundIsland.RayLayer + 32);
        Assert.False(mover.checkPosLegal(new Vector3(6, 0, 0)));
    }

    [Fact]
    public void After_a_sliding_drag_the_target_glides_on_and_stops_on_the_80th_frame_at_60_frames_a_second()
    {
        // The island is widened to half = 50 so that the glide ends by its own damping and not at
        // an edge.
        using var island = new BoundIsland(1f / 60f, half: 50f);
        var mover = island.MoverAt(Vector3.Zero);
        var moves = 0;
        mover.SetOnPosChange(() => moves++);
        island.Host.Step();

        Fling(island, mover);
        var frames = 0;
        // The cap of 1000 frames turns a glide that doesn't stop into a failed count instead of a
        // hanging test.
        while (mover.slideDirection != Vector3.Zero && frames < 1000)
        {
            island.Host.Step();
            frames++;
        }

        Assert.Equal(80, frames);
        // The drag step can account for one call, so a second one shows that the glide reports its
        // moves too.
        Assert.True(moves > 1);
    }

    [Fact]
    public void The_same_fling_slides_the_same_distance_at_30_and_at_120_frames_a_second()
    {
        Assert.Equal(SlideDistance(1f / 30f), SlideDistance(1f / 120f), 2);
    }

    private static float SlideDistance(float frameDelta)
    {
        using var island = new BoundIsland(frameDelta, half: 50f);
        var mover = island.MoverAt(Vector3.Zero);
        island.Host.Step();
        var released = Fling(island, mover);
        // 600 frames are 20 s at 30 frames a second and 5 s at 120, both well past the 80 / 60 =
        // 1.33 s that the glide takes in the case above. The release position is subtracted so
        // that only the glide is compared.
        island.Host.Step(600);
        return mover.Transform.Position.X - released;
    }

    /// <summary>One drag step of 0.1 along x with slide, then the finger lifts; the position at release.</summary>
    private static float Fling(BoundIsland island, Gantry.Cameras.Drag.BoundedDragMover mover)
    {
        mover.SetDragState(true);
        mover.Translate(new Vector3(0.1f, 0, 0), true);
        // The step must come before the release, so that the offset is applied while the drag is
        // still on. The position is read before another step and so holds none of the glide.
        island.Host.Step();
        mover.SetDragState(false);
        return mover.Transform.Position.X;
    }
}
