/*
 * Checks the state a virtual camera computes from its pipeline: damped following, confining,
 * noise, replacing and destroying stages, and riding a track while aiming. No brain exists in
 * these tests, so they call UpdateCameraState themselves, mostly through Update, and read
 * shot.State. Raw position, corrections and final position are compared separately, because each
 * stage may change only its own part.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Engine.Tests.VirtualCameras;

public sealed class PipelineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the shot and the target
    /// are created; keep it first.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 0.1f };
    private readonly VirtualCamera shot = new SceneObject("Shot").AddComponent<VirtualCamera>();
    private readonly Transform target = new SceneObject("Target").Transform;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps the host, then computes the shot's state with the same 0.1 s that the host uses per
    /// frame, so ten frames make one second of damping.
    /// </summary>
    private void Update(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            shot.UpdateCameraState(Vector3.UnitY, 0.1f);
        }
    }

    [Fact]
    public void A_damped_follow_offset_closes_most_of_the_gap_in_its_damping_time_and_turns_with_the_target_about_world_up()
    {
        shot.Follow = target;
        var body = shot.AddPipelineComponent<FollowOffsetBody>();
        body.FollowOffset = new Vector3(0, 2, -5);
        body.Damping = new Vector3(1, 1, 1);
        // A negative delta time bypasses damping: the shot lands exactly on its offset although
        // the damping is 1 s.
        shot.UpdateCameraState(Vector3.UnitY, -1f);
        Assert.Equal(new Vector3(0, 2, -5), shot.State.RawPosition);

        target.Position = new Vector3(10, 0, 0);
        Update();
        var early = shot.State.RawPosition.X;
        // After 0.1 s the shot must have left 0 but not arrived at 10, which shows that damping is
        // at work.
        Assert.InRange(early, 0.5f, 9f);
        Update(9);
        // Ten updates add up to the 1 s damping time, by which at least 98.5 % of the 10 unit gap
        // must be closed.
        Assert.InRange(shot.State.RawPosition.X, 9.85f, 10f);
        Update(20);
        Assert.True(Vector3.Distance(new Vector3(10, 2, -5), shot.State.RawPosition) < 1e-3f);

        // The target is pitched by 0.5 and then turned 90 degrees about world up. Only the turn
        // may count: it takes the offset (0, 2, -5) to (-5, 2, 0), which added to (10, 0, 0) gives
        // (5, 2, 0).
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        body.Damping = Vector3.Zero;
        Update();
        Assert.True(Vector3.Distance(new Vector3(5, 2, 0), shot.State.RawPosition) < 1e-3f, $"{shot.State.RawPosition}");
    }

    [Fact]
    public void The_confiner_keeps_the_camera_inside_its_polygon_and_records_the_state_it_made()
    {
        var bounds = new SceneObject("Bounds").AddComponent<PolygonCollider2D>();
        bounds.Points = [new(-2, -1), new(2, -1), new(0, 3)];
        var confiner = shot.SceneObject.AddComponent<Confiner2D>();
        confiner.BoundingShape = bounds;
        shot.Follow = target;
        var body = shot.AddPipelineComponent<FollowOffsetBody>();
        (body.FollowOffset, body.Damping) = (new Vector3(0, 0, -10), Vector3.Zero);

        // The first point lies inside the triangle and stays. From (5, 0) the nearest allowed
        // point is the corner (2, -1), and from (0, -4) it is (0, -1) on the bottom edge. Z stays
        // at -10, as the polygon limits only X and Y.
        foreach (var (at, expected) in new[] { (new Vector3(0, 0, 0), new Vector3(0, 0, -10)), (new Vector3(5, 0, 0), new Vector3(2, -1, -10)), (new Vector3(0, -4, 0), new Vector3(0, -1, -10)) })
        {
            target.Position = at;
            Update();
            Assert.True(Vector3.Distance(expected, shot.State.FinalPosition) < 1e-4f, $"{at}: {shot.State.FinalPosition}");
            Assert.Equal(shot.State.FinalPosition, confiner.ConfinedState.FinalPosition);
            // The transform keeps the unconfined position; the confiner changes only the final
            // state, so its push does not feed into the next frame's follow.
            Assert.Equal(at + new Vector3(0, 0, -10), shot.Transform.Position);
        }
    }

    [Fact]
    public void Noise_shakes_by_its_profile_as_a_correction_and_at_gain_0_leaves_the_state_as_it_was()
    {
        var noise = shot.AddPipelineComponent<CameraNoise>();
        noise.Profile = new NoiseProfile
        {
            Position = [new NoiseOctave { Frequency = new Vector3(1.3f), Amplitude = new Vector3(0.5f) }],
            Orientation = [new NoiseOctave { Frequency = new Vector3(0.7f), Amplitude = new Vector3(2f) }],
        };
        shot.Transform.Position = new Vector3(1, 2, 3);
        Update(3);
        // Noise goes into the correction fields and leaves the transform alone, otherwise the
        // shake would add up from frame to frame.
        Assert.NotEqual(Vector3.Zero, shot.State.PositionCorrection);
        Assert.NotEqual(Quaternion.Identity, shot.State.OrientationCorrection);
        Assert.Equal(new Vector3(1, 2, 3), shot.Transform.Position);

        // At gain 0 the corrections must vanish at once, so the final state equals the transform
        // exactly, with nothing left from earlier frames.
        noise.AmplitudeGain = 0;
        Update();
        Assert.Equal((new Vector3(1, 2, 3), Quaternion.Identity), (shot.State.FinalPosition, shot.State.FinalOrientation));
    }

    [Fact]
    public void Destroying_stages_removes_only_their_components_and_adding_a_body_replaces_the_old_one()
    {
        shot.AddPipelineComponent<FramingBody>();
        var aim = shot.AddPipelineComponent<HardLookAtAim>();
        var noise = shot.AddPipelineComponent<CameraNoise>();
        // This is the second Body component; it takes the place of the FramingBody added above.
        var body = shot.AddPipelineComponent<FollowOffsetBody>();
        host.Step();
        Assert.Single(shot.SceneObject.GetComponents<CameraPipelineComponent>(), c => c.Stage == CameraStage.Body);

        shot.DestroyPipelineComponents(CameraStage.Body);
        // No component was added for Finalize, so this call must do nothing and leave aim and
        // noise alone.
        shot.DestroyPipelineComponents(CameraStage.Finalize);
        // The lookup forgets the body at once, while the check that the component is dead comes
        // after the next step.
        Assert.Null(shot.GetPipelineComponent(CameraStage.Body));
        host.Step();
        Assert.True(Engine.Core.EngineObject.IsAlive(aim) && Engine.Core.EngineObject.IsAlive(noise));
        Assert.False(Engine.Core.EngineObject.IsAlive(body));
        Assert.Equal([aim, noise], shot.SceneObject.GetComponents<CameraPipelineComponent>());
        Assert.Same(aim, shot.GetPipelineComponent(CameraStage.Aim));
    }

    [Fact]
    public void A_track_dolly_rides_its_smooth_path_through_the_waypoints_and_a_look_at_aim_faces_the_target()
    {
        var path = new SceneObject("Path").AddComponent<SmoothPath>();
        path.Transform.Position = new Vector3(0, 1, 0);
        path.Waypoints = [new PathWaypoint { Position = new(0, 0, 0) }, new PathWaypoint { Position = new(4, 0, 0) }, new PathWaypoint { Position = new(4, 0, 4) }];
        var dolly = shot.AddPipelineComponent<TrackDollyBody>();
        dolly.Path = path;
        shot.AddPipelineComponent<HardLookAtAim>();
        shot.LookAt = target;
        target.Position = new Vector3(4, 1, 10);

        // Whole positions are waypoint indices, raised by the path object's Y of 1. Position 7
        // lies beyond the last index, 2, and is held at the end of the open path.
        foreach (var (position, expected) in new[] { (0f, new Vector3(0, 1, 0)), (1f, new Vector3(4, 1, 0)), (2f, new Vector3(4, 1, 4)), (7f, new Vector3(4, 1, 4)) })
        {
            dolly.PathPosition = position;
            Update();
            Assert.True(Vector3.Distance(expected, shot.State.RawPosition) < 1e-4f, $"{position}: {shot.State.RawPosition}");
        }
        // The shot ends at (4, 1, 4) with the target at (4, 1, 10), so its forward axis, local +Z,
        // must point along world +Z.
        var forward = Vector3.Transform(Vector3.UnitZ, shot.State.FinalOrientation);
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 1e-4f, $"{forward}");
    }
}
