/*
 * Checks that cloning a configured virtual camera carries its own settings and those of its
 * pipeline and confiner components, and that a shot's brain can be found while the shot is
 * disabled. The clone test sets values unlike one another, instantiates the shot once, then
 * compares the parts found on the clone. Nothing here steps the host, so the results may not
 * depend on a frame having run.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Engine.Tests.VirtualCameras;

public sealed class CloneTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameDelta = 0.1f };

    public CloneTests() => EngineTemplateTypes.Ensure();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_cloned_shot_keeps_its_priority_targets_lens_and_pipeline_settings()
    {
        // The target, bounds and profile live outside the shot, so the clone must point to these
        // same objects and not to copies.
        var target = new SceneObject("Target").Transform;
        var bounds = new SceneObject("Bounds").AddComponent<PolygonCollider2D>();
        var profile = new NoiseProfile();
        var shot = new SceneObject("Shot").AddComponent<VirtualCamera>();
        (shot.Priority, shot.Follow, shot.LookAt) = (7, target, target);
        // The lens is replaced as a whole by a changed copy, which keeps its remaining values.
        shot.Lens = shot.Lens with { FieldOfView = 25f, NearClipPlane = 0.5f, ModeOverride = LensMode.Perspective };
        var body = shot.AddPipelineComponent<FollowOffsetBody>();
        (body.FollowOffset, body.Damping, body.BindingMode) = (new Vector3(1, 2, 3), Vector3.Zero, FollowBinding.WorldSpace);
        var noise = shot.AddPipelineComponent<CameraNoise>();
        (noise.Profile, noise.AmplitudeGain) = (profile, 0.25f);
        var confiner = shot.SceneObject.AddComponent<Confiner2D>();
        (confiner.BoundingShape, confiner.MaxDistance) = (bounds, 2f);

        // Passing one component clones its whole object, which is why the confiner and the
        // pipeline can be looked up through the returned camera.
        var clone = Instantiator.Instantiate(shot);

        Assert.Equal((7, target, target), (clone.Priority, clone.Follow, clone.LookAt));
        Assert.Equal((25f, 0.5f, LensMode.Perspective), (clone.Lens.FieldOfView, clone.Lens.NearClipPlane, clone.Lens.ModeOverride));
        var clonedBody = (FollowOffsetBody)clone.GetPipelineComponent(CameraStage.Body)!;
        Assert.Equal((new Vector3(1, 2, 3), Vector3.Zero, FollowBinding.WorldSpace), (clonedBody.FollowOffset, clonedBody.Damping, clonedBody.BindingMode));
        var clonedNoise = (CameraNoise)clone.GetPipelineComponent(CameraStage.Noise)!;
        Assert.Equal((profile, 0.25f), (clonedNoise.Profile, clonedNoise.AmplitudeGain));
        var clonedConfiner = clone.GetComponent<Confiner2D>()!;
        Assert.Equal((bounds, 2f), (clonedConfiner.BoundingShape, clonedConfiner.MaxDistance));
    }

    [Fact]
    public void The_brain_that_would_show_a_shot_is_found_before_the_shot_is_enabled()
    {
        var output = new SceneObject("Output");
        var camera = output.AddComponent<Camera>();
        var brain = output.AddComponent<VirtualCameraBrain>();
        var shot = new SceneObject("Shot").AddComponent<VirtualCamera>();
        shot.Enabled = false;

        Assert.Same(brain, VirtualCameraBrain.BrainFor(shot));
        // An empty culling mask sees no layer, so the same shot no longer has a brain that would
        // show it.
        camera.CullingMask = 0;
        Assert.Null(VirtualCameraBrain.BrainFor(shot));
    }
}
