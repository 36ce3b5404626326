/*
 * Exercises the static camera helpers on one real camera with pipeline data, without a group or
 * effect around it. Simple setters run through a shared table of cases, while hiding, binding,
 * field of view and the plane and viewport calculations have tests of their own. Helpers that
 * write to the camera are checked right after the call; the binding and virtual camera tests need
 * a host step first, to copy the pose or to pick the live camera. Warnings are captured for the
 * whole life of each test.
 */
using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Tests.Cameras;

public sealed class CameraUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameDelta = 0.1f };
    /// <summary>
    /// Field initialisers run in order, so the capture starts once the host exists and its startup
    /// is not part of the counts. Dispose goes the opposite way.
    /// </summary>
    private readonly LogCapture log = EngineLog.Capture();
    private readonly Camera camera;
    private readonly CameraPipelineData data;

    public CameraUtilsTests()
    {
        var holder = new SceneObject("Eye");
        camera = holder.AddComponent<Camera>();
        data = holder.AddComponent<CameraPipelineData>();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Each row holds a label, the call, a way to read the result and the expected value. Two layer
    /// rows pin edge cases. Layer -1 must leave the mask at -1, where an unchecked shift would
    /// clear bit 31. Layer 35 ends up at bit 3, because C# uses the low five bits of an int shift
    /// count: 35 - 32 = 3.
    /// </summary>
    public static TheoryData<string, Action<Camera>, Func<Camera, object?>, object?> Levers => new()
    {
        { "SetFOV", c => CameraUtils.SetFOV(c, 35), c => c.FieldOfView, 35f },
        { "SetCameraShadow", c => CameraUtils.SetCameraShadow(c, false), c => Data(c).RenderShadows, false },
        { "SetCameraStopNaN", c => CameraUtils.SetCameraStopNaN(c, true), c => Data(c).StopNaN, true },
        { "SetCameraClearDepth", c => CameraUtils.SetCameraClearDepth(c, false), c => Data(c).ClearDepth, false },
        { "SetCameraPostEffect", c => CameraUtils.SetCameraPostEffect(c, true), c => Data(c).RenderPostProcessing, true },
        { "SetNearFarClipPlane", c => CameraUtils.SetNearFarClipPlane(c, 0.5f, 80f), c => (c.NearClipPlane, c.FarClipPlane), (0.5f, 80f) },
        { "SetLayerActive off", c => CameraUtils.SetLayerActive(c, 4, false), c => c.CullingMask, ~(1 << 4) },
        { "SetLayerActive -1", c => CameraUtils.SetLayerActive(c, -1, false), c => c.CullingMask, -1 },
        { "SetLayerActive 35 wraps to bit 3", c => { c.CullingMask = 0; CameraUtils.SetLayerActive(c, 35, true); }, c => c.CullingMask, 1 << 3 },
        { "SetAA", c => CameraUtils.SetAA(c, 2, 2), c => (Data(c).AntiAliasing, Data(c).AntiAliasingQuality), (AntiAliasingMode.SubpixelMorphological, 2f) },
        { "SetAA temporal quality 0 sharpens", c => CameraUtils.SetAA(c, 3, 0), c => Data(c).TemporalSharpen, 1f },
        { "SetAA temporal quality 1 keeps the sharpen", c => CameraUtils.SetAA(c, 3, 1), c => Data(c).TemporalSharpen, 0.5f },
        { "SetCustomCullingSphere on", c => CameraUtils.SetCustomCullingSphere(c, true, new Vector4(1, 2, 3, 4)), c => Data(c).CustomCullingSphere, new Vector4(1, 2, 3, 4) },
        { "SetCustomCullingSphere off", c => { CameraUtils.SetCustomCullingSphere(c, true, Vector4.One); CameraUtils.SetCustomCullingSphere(c, false, Vector4.One); }, c => Data(c).CustomCullingSphere, null },
        { "SetPhysicsRaycasterActive on", c => CameraUtils.SetPhysicsRaycasterActive(c, true), c => c.GetComponent<PhysicsRaycaster>()?.Enabled, true },
        { "SetPhysicsRaycasterActive off", c => { CameraUtils.SetPhysicsRaycasterActive(c, true); CameraUtils.SetPhysicsRaycasterActive(c, false); }, c => c.GetComponent<PhysicsRaycaster>()?.Enabled, false },
    };

    /// <summary>
    /// Relies on the constructor having put the pipeline data on the same object as the camera.
    /// </summary>
    private static CameraPipelineData Data(Camera c) => c.GetComponent<CameraPipelineData>()!;

    [Theory]
    [MemberData(nameof(Levers))]
    public void A_lever_changes_the_camera_or_its_pipeline_data(string lever, Action<Camera> pull, Func<Camera, object?> read, object? expected)
    {
        pull(camera);
        // Compares boxed values, so the type has to match as well: a float result needs 35f in the
        // table, not 35. A null expectation is met by a null result.
        Assert.True(Equals(expected, read(camera)), $"{lever}: {read(camera)}");
    }

    [Fact]
    public void Levers_given_no_camera_change_nothing_and_warn_once_each()
    {
        CameraUtils.SetFOV(null, 10);
        CameraUtils.SetCameraShadow(null, false);
        CameraUtils.BindCameraTo(null, camera, true);
        // Here the camera is present and the target is missing; the result is a zero offset plus
        // the fourth warning.
        Assert.Equal(Vector2.Zero, CameraUtils.AlignCameraViewTo(camera, Vector2.Zero, null));
        Assert.Equal(4, log.Warnings.Count());
        Assert.Contains(log.Warnings, w => w.Message.Contains("CameraUtils.SetFOV"));
    }

    [Fact]
    public void Hiding_twice_and_restoring_once_brings_back_the_state_from_before_the_first_hide()
    {
        (camera.CullingMask, camera.ClearFlags, data.RenderPostProcessing) = (0b1011, CameraClearFlags.Skybox, true);
        CameraUtils.SetCameraHidden(camera, true);
        Assert.Equal((0, CameraClearFlags.SolidColor, false), (camera.CullingMask, camera.ClearFlags, data.RenderPostProcessing));
        // Changed while hidden, so a second hide that saved the state again would later restore
        // 0b1 instead of 0b1011.
        camera.CullingMask = 0b1;
        CameraUtils.SetCameraHidden(camera, true);
        CameraUtils.SetCameraHidden(camera, false);
        Assert.Equal((0b1011, CameraClearFlags.Skybox, true), (camera.CullingMask, camera.ClearFlags, data.RenderPostProcessing));
        // Showing a camera that is not hidden must not reapply the old saved state, so the new
        // mask of 7 survives.
        camera.CullingMask = 7;
        CameraUtils.SetCameraHidden(camera, false);
        Assert.Equal(7, camera.CullingMask);
    }

    [Fact]
    public void Binding_follows_the_other_camera_and_unbinding_from_a_camera_it_does_not_follow_keeps_the_bind()
    {
        var other = new SceneObject("Other").AddComponent<Camera>();
        var third = new SceneObject("Third").AddComponent<Camera>();
        other.Transform.Position = new Vector3(3, 4, 5);
        other.FieldOfView = 20;
        CameraUtils.BindCameraTo(camera, other, true);
        CameraUtils.SetCameraConstraintFov(camera, true);
        // The constraint copies the position and the field of view during the frame, not when the
        // bind is made.
        host.Step();
        Assert.Equal((new Vector3(3, 4, 5), 20f), (camera.Transform.Position, camera.FieldOfView));

        // The third camera is not the one being followed, so this request is ignored and the
        // target stays.
        CameraUtils.BindCameraTo(camera, third, false);
        Assert.Same(other.Transform, camera.GetComponent<CameraConstraint>()!.Target);
        CameraUtils.BindCameraTo(camera, other, false);
        var constraint = camera.GetComponent<CameraConstraint>()!;
        // Unbinding keeps the constraint component on the camera, switched off and without a
        // target.
        Assert.Equal((null, false), (constraint.Target, constraint.Enabled));
    }

    [Fact]
    public void The_horizontal_field_of_view_goes_to_the_live_plain_virtual_camera_at_its_lens_aspect()
    {
        var brain = camera.SceneObject.AddComponent<VirtualCameraBrain>();
        var shot = new SceneObject("Shot").AddComponent<VirtualCamera>();
        shot.Lens = shot.Lens with { Aspect = 2f };
        // The brain needs a frame to pick the live virtual camera, which is the one that receives
        // the new field of view.
        host.Step();
        Assert.Same(shot, brain.ActiveVirtualCamera);

        CameraUtils.SetCameraHorizontalFOV(camera, 90);
        // The lens stores the vertical angle. With 90 degrees across and an aspect of 2 it is 2 *
        // atan(tan(45°) / 2), about 53.13 degrees.
        Assert.Equal(2 * MathF.Atan(0.5f) * 180 / MathF.PI, shot.Lens.FieldOfView, 3);
    }

    [Fact]
    public void The_offset_in_a_3D_UI_plane_follows_the_two_lines_of_sight_and_is_zero_when_one_misses_the_plane()
    {
        BaseCameraManager.Instance!.Init();
        var main = BaseCameraManager.Instance.mainCamera!;
        main.Orthographic = true;
        main.OrthographicSize = 5;
        var facing = new SceneObject("Panel").Transform;
        facing.Position = new Vector3(0, 0, 10);
        // Orthographic rays are parallel and the view is 10 units high, so going from the middle
        // to the top edge of the viewport moves the hit point up by 5.
        var offset = CameraUtils.GetCameraPosOffSetIn3dUI(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), facing);
        Assert.True(Vector2.Distance(new Vector2(0, 5), offset) < 1e-4f, $"{offset}");

        var edgeOn = new SceneObject("Edge-on").Transform;
        // Turned by 90 degrees about Y, the panel's plane runs along the line of sight and the
        // rays never cross it.
        edgeOn.Rotation = Rotations.Euler(0, 90, 0);
        Assert.Equal(Vector2.Zero, CameraUtils.GetCameraPosOffSetIn3dUI(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), edgeOn));
        // Now the plane lies behind the camera, where the forward rays do not reach it.
        facing.Position = new Vector3(0, 0, -10);
        Assert.Equal(Vector2.Zero, CameraUtils.GetCameraPosOffSetIn3dUI(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), facing));
    }

    [Fact]
    public void Aligning_a_viewport_corner_gives_the_world_offset_of_the_target_from_that_corner()
    {
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(1, 2, 10);
        var aspect = camera.Aspect;
        // The corner lies half a view away from the centre, at (-5 * aspect, -5). Seen from there
        // the target at (1, 2) is 1 + 5 * aspect to the right and 2 + 5 = 7 up; its depth of 10
        // plays no part.
        var offset = CameraUtils.AlignCameraViewTo(camera, new Vector2(0, 0), target);
        Assert.True(Vector2.Distance(new Vector2(1 + 5 * aspect, 7), offset) < 1e-4f, $"{offset}");
    }

    [Fact]
    public void Only_a_camera_offered_as_an_external_camera_is_untagged()
    {
        // Read before the ExternalCamera component is added, since its presence on the object is
        // what changes the answer.
        Assert.Equal("EditorOnly", CameraUtils.Get3rdCameraTag(camera));
        camera.SceneObject.AddComponent<ExternalCamera>();
        Assert.Equal("Untagged", CameraUtils.Get3rdCameraTag(camera));
    }
}
