/*
 * Checks that a rotation extension and a follow body work on the same virtual camera without
 * disturbing each other, read from the output camera after each frame.
 */
using System.Numerics;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Tests.Cameras;

public sealed class CameraRotationExtensionTests
{
    [Fact]
    public void The_rotation_extension_holds_the_shots_rotation_after_its_stage_while_the_body_follows_the_target()
    {
        using var rig = new CameraRig();
        var target = new SceneObject("Target").Transform;
        var camera = new SceneObject("MapCamera").AddComponent<VirtualCamera>();
        // High enough for the brain to choose this camera over others in the rig.
        camera.Priority = 100;
        camera.Follow = target;
        var body = camera.AddPipelineComponent<FollowOffsetBody>();
        // Without damping the camera reaches its place in the same frame, so frame 3 must give
        // exactly (3, 0, -10).
        body.Damping = Vector3.Zero;
        camera.SceneObject.AddComponent<CinemachineCameraRotation>().rotation = new Vector3(40, 15, 0);
        var turned = Rotations.Euler(40, 15, 0);

        for (var frame = 1; frame <= 10; frame++)
        {
            target.Position = new Vector3(frame, 0, 0);
            rig.Host.Step();
            var shot = rig.Brain.OutputCamera!.Transform;
            Assert.Equal(new Vector3(frame, 0, -10), Round(shot.Position));
            Assert.True(Quaternion.Dot(turned, shot.Rotation) > 0.99999f, $"frame {frame}: {shot.EulerAngles}");
        }
    }

    /// <summary>
    /// Rounds to three decimals so that float noise does not break the exact comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
