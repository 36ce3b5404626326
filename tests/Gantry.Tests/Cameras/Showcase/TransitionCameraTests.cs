/*
 * Checks the track camera, which can carry a switch between two nodes along an animation clip
 * instead of a plain blend. BuildWithTrack hangs such a camera under node 0, with a clip named
 * after the node pair it serves, "from-to". Each test then cuts to node 0, starts a 1 s switch to
 * node 2 and steps the host to look at the track camera and the brain partway or at the end.
 */
using System.Numerics;
using Gantry.Cameras.Showcase;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Tests.Cameras.Showcase;

public sealed class TransitionCameraTests : IDisposable
{
    private readonly ShowcaseFixture showcase = new();

    public void Dispose() => showcase.Dispose();

    [Fact]
    public void The_track_camera_flies_along_its_clip_and_ends_on_the_target_node_cameras_pose_and_lens()
    {
        var track = BuildWithTrack(NodeTransitionCamera.RotationMode.Linear, "0-2");
        var target = showcase.Camera(2);
        // Pose and lens are changed from what the clip knows, so matching them at the end must
        // come from the target camera and not from the clip.
        target.Lens = target.Lens with { FieldOfView = 60f, NearClipPlane = 0.5f, FarClipPlane = 300f };
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var view = showcase.View;
        view.SwitchTo(0, 0f, -1f);
        showcase.Host.Step();

        view.SwitchTo(2, 1f, -1f);
        showcase.Host.Step(4);
        Assert.Same(track, showcase.Brain.ActiveVirtualCamera);
        // Four steps are half of the 1 s flight, so x is halfway from 0 to 20. A field of view of
        // 50 is likewise halfway to 60 from a start of 40.
        Assert.Equal(new Vector3(10, 0, -5), track.Transform.Position);
        Assert.Equal(50f, track.Lens.FieldOfView, 3);

        showcase.Host.StepUntil(() => !view.inTransition, 20);
        Assert.False(track.SceneObject.ActiveSelf);
        Assert.Equal(target.Transform.Position, track.Transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(target.Transform.Rotation, track.Transform.Rotation) > 0.9999f);
        Assert.Equal((60f, 0.5f, 300f), (track.Lens.FieldOfView, track.Lens.NearClipPlane, track.Lens.FarClipPlane));
        showcase.Host.Step();
        Assert.Same(target, showcase.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Distance_progress_with_both_node_cameras_in_one_place_turns_straight_to_the_target()
    {
        var track = BuildWithTrack(NodeTransitionCamera.RotationMode.DistanceProgress, "0-2");
        var target = showcase.Camera(2);
        // With no distance between the cameras, a progress measured by distance would be 0/0,
        // which is NaN for floats. The rotation must equal the target's after two steps, a quarter
        // of the way through.
        target.Transform.Position = showcase.Camera(0).Transform.Position;
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var view = showcase.View;
        view.SwitchTo(0, 0f, -1f);

        view.SwitchTo(2, 1f, -1f);
        showcase.Host.Step(2);

        var rotation = track.Transform.Rotation;
        Assert.False(float.IsNaN(rotation.X) || float.IsNaN(rotation.W));
        Assert.True(Quaternion.Dot(target.Transform.Rotation, rotation) > 0.9999f);
    }

    [Fact]
    public void Without_a_clip_for_the_two_nodes_the_switch_keeps_the_plain_blend_with_one_warning()
    {
        var track = BuildWithTrack(NodeTransitionCamera.RotationMode.Linear, "0-1");
        var view = showcase.View;
        view.SwitchTo(0, 0f, -1f);
        showcase.Host.Step();
        // Capturing starts after the setup, so the single warning counted below comes from the
        // switch to node 2.
        using var log = EngineLog.Capture();

        view.SwitchTo(2, 1f, -1f);
        showcase.Host.Step(2);

        Assert.False(track.SceneObject.ActiveSelf);
        Assert.Same(showcase.Camera(2), showcase.Brain.ActiveVirtualCamera);
        Assert.Equal(new BlendDefinition(BlendStyle.Custom, 1f), showcase.Brain.ActiveBlend!.Definition);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("\"0-2\"", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>Three nodes; node 0 has a track camera whose clip of that name flies from node 0's camera to node 2's.</summary>
    private VirtualCamera BuildWithTrack(NodeTransitionCamera.RotationMode mode, string clipName)
    {
        VirtualCamera? track = null;
        showcase.Build(3, (i, node) =>
        {
            if (i != 0) return;
            var o = new SceneObject("_DC_Showcase_0_Track");
            o.Transform.SetParent(node.Transform);
            track = o.AddComponent<VirtualCamera>();
            var from = new Vector3(0, 0, -5);
            var to = new Vector3(20, 0, -5);
            // One linear curve per axis; only x changes. The curves drive the local position under
            // node 0, so the world positions asserted above rely on that node adding no offset.
            var clip = new AnimationClip(1f, 30f, ClipWrapMode.Once,
            [
                .. new[] { "x", "y", "z" }.Select((axis, a) => new AnimationCurveBinding("", "localPosition." + axis, AnimationCurve.Linear(0f, from[a], 1f, to[a]))),
            ], name: clipName);
            o.AddComponent<LegacyAnimation>().AddClip(clip, clipName);
            o.AddComponent<NodeTransitionCamera>().rotationMode = mode;
            node.GetComponent<DisplayNode>()!.trackCamera = track;
        });
        return track!;
    }
}
