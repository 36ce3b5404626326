/*
 * Checks the box that limits a camera's follow target, in two groups. The first sets the box by
 * hand and drags the target from its edge, looking at the resistance, the spring back on release,
 * the nearest legal point and a box without size. The second lets the limit work out its box from
 * a camera and markers, where SetLimitPos has to supply the markers before TryAddLimitArea
 * rebuilds the box. Both hold a host or rig that is disposed after each case.
 */
using System.Numerics;
using Gantry.Cameras.Drag;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Tests.Cameras;

namespace Gantry.Tests.Cameras.Drag;

/// <summary>A follow target in the box -1..1 (x and z) with a rubber band of 1 unit that springs back in 0.5 s.</summary>
public sealed class DragAreaLimitTests : IDisposable
{
    private readonly HeadlessHost host = new(0.05f);
    private readonly BattlePassCameraDragAreaLimit limit;

    public DragAreaLimitTests()
    {
        limit = new SceneObject("FollowTarget").AddComponent<BattlePassCameraDragAreaLimit>();
        limit.posMini = new Vector3(-1, 0, -1);
        limit.posMax = new Vector3(1, 0, 1);
    }

    public void Dispose() => host.Dispose();

    private float DragFromEdge(float offsetX)
    {
        // The target is put back on the edge x = 1 for every call, so repeated drags in one test
        // don't add up.
        limit.Transform.Position = new Vector3(1, 0, 0);
        limit.SetDragState(true);
        limit.OnDragMoving(new Vector3(offsetX, 0, 0));
        host.Step();
        return limit.Transform.Position.X;
    }

    [Theory]
    // Inside, the target moves against the finger by the whole offset.
    [InlineData(1f, 0f)]
    // Half the band out: half the offset.
    [InlineData(-0.5f, 1.25f)]
    // At the band's end and past it: not at all.
    [InlineData(-1f, 1f)]
    [InlineData(-3f, 1f)]
    public void Past_the_box_the_drag_meets_a_resistance_that_holds_the_target_at_the_end_of_the_band(float offsetX, float expectedX)
    {
        // A finger offset of -0.5 asks for x = 1.5, which is half of the 1-unit band, so half the
        // offset is let through: 1 + 0.5 x 0.5 = 1.25. At -1 the resistance is complete and x
        // stays at 1.
        Assert.Equal(expectedX, DragFromEdge(offsetX), 5);
    }

    [Fact]
    public void On_release_the_target_springs_back_inside_over_the_time_for_its_pull_back()
    {
        DragFromEdge(-0.5f);
        limit.SetDragState(false);
        // The way from 1.25 to 0.75 takes 0.25 s, five frames of 0.05 s. After three frames the
        // target must be under way, and the three that follow carry it past the end.
        host.Step(3);
        Assert.InRange(limit.Transform.Position.X, 0.75f, 1.249f);

        // Half the band out: half of the 0.5 s.
        host.Step(3);
        Assert.Equal(0.75f, limit.Transform.Position.X, 4);
        // backDis returns to -1 when the spring has finished, so it also tells whether one is
        // still running.
        Assert.Equal(-1f, limit.backDis);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 1f, 0f)]
    [InlineData(4f, 4f, 1f, 1f)]
    public void The_legal_position_is_the_point_inside_or_where_the_line_from_the_centre_leaves_the_box(float x, float z, float expectedX, float expectedZ)
    {
        // The box is centred on the origin, so (4, 4) is scaled by 1/4 along its line to (1, 1),
        // while (0.5, 0.5) is inside and comes back unchanged.
        Assert.Equal(new Vector3(expectedX, 0, expectedZ), limit.GetLegalPos(new Vector3(x, 0, z)));
    }

    [Fact]
    public void A_box_without_size_leaves_the_target_where_it_is_and_says_so_once()
    {
        using var log = EngineLog.Capture();
        // With both corners at (-1, 0, -1) the target stands outside a box of no extent. Two drags
        // in opposite directions must neither move it nor add a second warning.
        limit.posMax = limit.posMini;
        DragFromEdge(-0.2f);
        DragFromEdge(0.4f);

        Assert.Equal(new Vector3(1, 0, 0), limit.Transform.Position);
        Assert.Single(log.Warnings);
    }
}

/// <summary>Narrowing the box to where the main camera's view corners meet two markers, with the main camera looking straight down from 10 up.</summary>
public sealed class DragAreaNarrowingTests : IDisposable
{
    private readonly CameraRig rig = new();
    private readonly BattlePassCameraDragAreaLimit limit;
    private readonly Gantry.Engine.VirtualCameras.VirtualCamera camera;
    private readonly Transform[] points;

    public DragAreaNarrowingTests()
    {
        limit = new SceneObject("FollowTarget").AddComponent<BattlePassCameraDragAreaLimit>();
        camera = new SceneObject("MapCamera").AddComponent<Gantry.Engine.VirtualCameras.VirtualCamera>();
        camera.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), Rotations.Euler(90, 0, 0));
        camera.Follow = limit.Transform;
        // The main camera gets the same pose as the virtual camera, because Marker measures the
        // view corners through the main one.
        rig.Brain.OutputCamera!.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), Rotations.Euler(90, 0, 0));
        points = [new SceneObject("A").Transform, new SceneObject("B").Transform];
        points[0].Position = new Vector3(-3, 0, -3);
        points[1].Position = new Vector3(3, 0, 3);
        limit.SetLimitPos(camera, points, 1, 1, 1, 1);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Markers placed so that the target limits come out at the two points given.</summary>
    private void MarkLimits(Vector3 left, Vector3 right)
    {
        var main = rig.Brain.OutputCamera!;
        limit.SetLimitPos(camera, Marker(main, Vector2.Zero, left), Marker(main, Vector2.One, right), 0, 0);
    }

    private static Transform Marker(Gantry.Engine.Rendering.Cameras.Camera main, Vector2 corner, Vector3 limitAt)
    {
        var screen = main.ViewportToScreenPoint(new Vector3(corner, 0));
        var ray = main.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray is followed until its height is 0, at a distance of -Origin.Y / Direction.Y.
        // This needs a ray that isn't level, which the downward view provides. Moving the view by
        // limitAt then brings that corner onto the marker.
        var onGround = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        var marker = new SceneObject("Marker").Transform;
        marker.Position = onGround + limitAt;
        return marker;
    }

    [Fact]
    public void Each_narrowing_may_rebuild_the_box_again_after_an_earlier_one_used_up_its_rebuilds()
    {
        // Limits around 100 lie far from the target at the origin, and the narrowing ends with a
        // box whose minimum isn't below its maximum. That is the spent state from which the second
        // call has to recover.
        MarkLimits(new Vector3(100, 0, 100), new Vector3(101, 0, 101));
        limit.TryAddLimitArea(camera, points, 0);
        Assert.False(limit.posMini.X < limit.posMax.X);

        MarkLimits(new Vector3(-1, 0, -1), new Vector3(1, 0, 1));
        // The target starts outside the new box on its diagonal, so the narrowing must also bring
        // it to the corner (1, 1).
        limit.Transform.Position = new Vector3(5, 0, 5);
        limit.TryAddLimitArea(camera, points, 0);

        Assert.Equal((-1f, 1f, -1f, 1f), (MathF.Round(limit.posMini.X, 4), MathF.Round(limit.posMax.X, 4), MathF.Round(limit.posMini.Z, 4), MathF.Round(limit.posMax.Z, 4)));
        Assert.Equal(1f, limit.Transform.Position.X, 4);
        Assert.Equal(1f, limit.Transform.Position.Z, 4);
    }
}
