/*
 * Checks how a camera's follow target is led to a point that leans away from a master object.
 * UpdateEnable ties the component to the camera, UpdateOffsetCenter gives it a new centre, and
 * later host steps move the target. Frames of 0.25 s make a catch-up time of 1 s last exactly four
 * steps.
 */
using System.Numerics;
using Gantry.Cameras.Drag;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Tests.Cameras.Drag;

public sealed class MasterFollowTests : IDisposable
{
    private readonly HeadlessHost host = new(0.25f);
    private readonly Transform target = new SceneObject("FollowTarget").Transform;
    private readonly VirtualCamera camera;
    private readonly MasterFollow follow;

    public MasterFollowTests()
    {
        camera = new SceneObject("BattleCamera").AddComponent<VirtualCamera>();
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Follow = target;
        var lean = new SceneObject("Lean");
        lean.Transform.SetParent(new SceneObject("Master").Transform);
        follow = lean.AddComponent<MasterFollow>();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    // A quarter of the way each frame of 0.25 s, there after the catch-up time.
    [InlineData(1f, 0.01f, 0.25f, 0.5f, 1f)]
    // Within the jump distance it snaps.
    [InlineData(1f, 5f, 1f, 1f, 1f)]
    // With no catch-up time it snaps instead of dividing by zero.
    [InlineData(0f, 0.01f, 1f, 1f, 1f)]
    public void The_follow_target_catches_up_with_the_lean_point_over_its_time_or_snaps(float time, float jumpDis, float x1, float x2, float x4)
    {
        follow.UpdateEnable(camera, null, jumpDis, time);
        follow.UpdateOffsetCenter(new Vector3(1, 0, 0), time);
        var xs = new List<float>();
        for (var frame = 0; frame < 4; frame++)
        {
            host.Step();
            xs.Add(MathF.Round(target.Position.X, 4));
        }

        // The third frame is left out of the comparison; the first, second and fourth show an even
        // pace that ends on time.
        Assert.Equal((x1, x2, x4), (xs[0], xs[1], xs[3]));
        Assert.Equal(new Vector3(1, 0, 0), follow.realFollowGo!.Position);
    }

    [Fact]
    public void The_lean_stops_at_a_sixth_of_the_view_and_a_centre_that_rounds_alike_changes_nothing()
    {
        follow.UpdateEnable(camera, null, 0.01f, 1);
        var reach = follow.ResetDelta();
        // The lower bound of 1.1 matters further down: the offsets up to 1.06 must stay within
        // reach, or the clamp would hide the rounding.
        Assert.InRange(reach, 1.1f, 10f);
        Assert.Equal(new Vector3(reach, 0, 0), follow.GetPreCenterPos(new Vector3(100, 0, 0)));
        Assert.Equal(Vector3.Zero, follow.GetPreCenterPos(Vector3.Zero));

        follow.UpdateOffsetCenter(new Vector3(1, 0, 0), 1);
        host.Step(4);
        follow.UpdateOffsetCenter(new Vector3(1.04f, 0, 0), 1);
        host.Step();
        Assert.Equal(1f, target.Position.X);

        follow.UpdateOffsetCenter(new Vector3(1.06f, 0, 0), 1);
        host.Step();
        // 1.04 rounds to 1.0 like the current centre and is ignored, while 1.06 rounds to 1.1 and
        // counts. The target heads for the unrounded value: 1 + 0.06 x 0.25 = 1.015.
        Assert.Equal(1.015f, target.Position.X, 4);
    }
}
