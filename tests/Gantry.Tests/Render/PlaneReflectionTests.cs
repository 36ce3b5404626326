/*
 * Tests planar reflections by stepping a headless host and inspecting the mirrored camera that the
 * reflection component renders with. The constructor sets up a tilted main camera, and the floor
 * helper adds a surface with a renderer and the reflection. The tests then check the mirrored view
 * and its clipping, the render interval, the texture handed to the surface material, and the
 * temporary culling and sky changes. The mirrored camera is fetched after a step, because it comes
 * into being while frames run and goes away when the component is disabled.
 */
using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Render;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;

namespace Gantry.Tests.Render;

public sealed class PlaneReflectionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly EngineCamera main;

    public PlaneReflectionTests()
    {
        // The manager has to be initialised before its main camera can be read.
        BaseCameraManager.Instance!.Init();
        main = BaseCameraManager.Instance.mainCamera!;
        main.Transform.Position = new Vector3(0, 2, -5);
        // Turning +Z by 15 degrees around X tips it downwards, so the camera looks from a height
        // of 2 towards the floor.
        main.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 15 * MathF.PI / 180);
    }

    public void Dispose() => host.Dispose();

    private RenderingSystem Rendering => RenderingSystem.For(host.Loop);

    private static (PlaneReflection Reflection, Material Material) Floor(Quaternion tilt, Vector3 at)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = at;
        floor.Transform.Rotation = tilt;
        var material = new Material("Gantry/Lit");
        floor.AddComponent<MeshRenderer>().SharedMaterial = material;
        // The tuple is evaluated left to right, so the material is read from the renderer after
        // the reflection has been added. Assertions use this instance rather than the one assigned
        // as the shared material.
        return (floor.AddComponent<PlaneReflection>(), floor.GetComponent<MeshRenderer>()!.Material!);
    }

    // Counts the mirrored camera's renders: each one raises its own begin-rendering callback.
    private Func<int> CountRenders(PlaneReflection reflection)
    {
        var renders = 0;
        Rendering.BeginCameraRendering += camera =>
        {
            // The mirrored camera is asked for at each callback, so it is matched even when it is
            // created after the subscription.
            if (camera == reflection.GetReflectionCamera()) renders++;
        };
        // Returns a reader over the captured counter rather than a number, so callers can compare
        // values before and after a step.
        return () => renders;
    }

    /// <summary>
    /// Checks the reflection matrix against plain vector maths: viewing a point through the
    /// mirrored camera must equal viewing its mirror image through the main camera. The plane is
    /// tilted and away from the world origin, so an error in either the normal or the offset shows
    /// up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 3f, 2f)]
    [InlineData(-2f, -1f, 4f)]
    [InlineData(0.5f, 5f, -3f)]
    public void The_mirrored_camera_sees_a_point_where_the_real_camera_sees_its_mirror_image_across_a_tilted_plane(float x, float y, float z)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 1)), 25 * MathF.PI / 180);
        var origin = new Vector3(0.5f, 1, 2);
        var (reflection, _) = Floor(tilt, origin);
        host.Step();

        var point = new Vector3(x, y, z);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        // Moves the point back through the plane by twice its signed distance. For (0, 0, 0) the
        // normal is about (-0.30, 0.91, 0.30) and the distance about -1.35, so the image lies near
        // (-0.81, 2.46, 0.81).
        var mirrored = point - 2 * Vector3.Dot(point - origin, normal) * normal;
        var seen = Vector3.Transform(point, reflection.GetReflectionCamera()!.WorldToCameraMatrix);
        var expected = Vector3.Transform(mirrored, main.WorldToCameraMatrix);

        Assert.True(Vector3.Distance(expected, seen) < 1e-3f, $"{seen} should be {expected}");
    }

    /// <summary>
    /// The plane is y = 0, so the sign of y alone decides the expected result. The rows use two
    /// distances from the camera, since a clip plane that fits at one depth only would pass a
    /// single row.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 3f, true)]
    [InlineData(1f, 0.2f, 6f, true)]
    [InlineData(0f, -0.5f, 3f, false)]
    [InlineData(-1f, -0.2f, 6f, false)]
    public void The_mirrored_view_keeps_what_is_above_the_plane_and_clips_what_is_below(float x, float y, float z, bool kept)
    {
        var (reflection, _) = Floor(Quaternion.Identity, Vector3.Zero);
        host.Step();
        var camera = reflection.GetReflectionCamera()!;

        var view = Vector3.Transform(new Vector3(x, y, z), camera.WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), camera.ProjectionMatrix);
        // Dividing by W gives normalised depth, where -1 to 1 is the visible range. Points under
        // the floor must fall outside it, which means the projection's near plane has been moved
        // onto the reflecting surface.
        var depth = clip.Z / clip.W;

        Assert.Equal(kept, depth is >= -1 and <= 1);
    }

    /// <summary>
    /// The first render falls on frame n, not on frame 1: an interval of 3 over 9 frames renders on
    /// 3, 6 and 9, and an interval of 2 over 8 frames renders on 2, 4, 6 and 8.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 9)]
    [InlineData(3, 9, 3)]
    [InlineData(2, 8, 4)]
    public void With_an_interval_of_n_it_renders_on_every_nth_main_camera_frame_whatever_other_cameras_draw(int interval, int frames, int renders)
    {
        var (reflection, _) = Floor(Quaternion.Identity, Vector3.Zero);
        reflection.RenderInterval = interval;
        // A second base camera and the UI overlay both draw every frame too.
        new SceneObject("Preview").AddComponent<EngineCamera>().Depth = -1;
        var counted = CountRenders(reflection);
        var framesRendered = new List<int>();
        for (var frame = 1; frame <= frames; frame++)
        {
            // Comparing the count around the step ties a render to its frame number, which a total
            // alone could not show.
            var before = counted();
            host.Step();
            if (counted() > before) framesRendered.Add(frame);
        }

        Assert.Equal(renders, framesRendered.Count);
        Assert.All(framesRendered, frame => Assert.Equal(0, frame % interval));
    }

    [Fact]
    public void The_surface_material_gets_the_texture_at_the_screen_size_over_the_scale_and_the_blend_keyword()
    {
        // The screen size is set and then published to the screen utilities before the first step,
        // since the texture size is derived from it: 1920 x 1080 over 2 gives 960 x 540, and over
        // 4 gives 480 x 270.
        Rendering.SetScreenSize(1920, 1080);
        Gantry.Util.ScreenUtils.UpdateScreenResolution();
        var (reflection, material) = Floor(Quaternion.Identity, Vector3.Zero);
        reflection.ReflectScale = 2;
        reflection.blendMode = PlaneReflection.ReflectBlendMode.Aplha;
        host.Step();

        var texture = material.GetTexture(PlaneReflection.ReflectionTextureName)!;
        Assert.Equal((960, 540), (texture.Width, texture.Height));
        Assert.True(material.IsKeywordEnabled(PlaneReflection._REFLECT_BLEND_ALPHA));
        Assert.False(material.IsKeywordEnabled(PlaneReflection.REFLECT_BLEND_ADDITIVE));

        // Changes on a live component must take effect at the next step: the texture is resized
        // and the old blend keyword is cleared.
        reflection.ReflectScale = 4;
        reflection.blendMode = PlaneReflection.ReflectBlendMode.Additive;
        host.Step();
        texture = material.GetTexture(PlaneReflection.ReflectionTextureName)!;
        Assert.Equal((480, 270), (texture.Width, texture.Height));
        Assert.False(material.IsKeywordEnabled(PlaneReflection._REFLECT_BLEND_ALPHA));
        // The texture is attached to the mirrored camera only while it renders, so between frames
        // the target is null again.
        Assert.Null(reflection.GetReflectionCamera()!.TargetTexture);

        // Disabling cleans up at once: no step runs before the material's texture and the mirrored
        // camera are expected to be gone.
        reflection.Enabled = false;
        Assert.Null(material.GetTexture(PlaneReflection.ReflectionTextureName));
        Assert.Null(reflection.GetReflectionCamera());
    }

    [Fact]
    public void The_mirrored_camera_is_announced_once_and_draws_culled_the_other_way_with_its_sky_exposure_scaled()
    {
        var sky = new Material("Gantry/Lit");
        sky.SetFloat(PlaneReflection.ExposureProperty, 1.2f);
        SceneLighting.For(host.Loop).Skybox = sky;
        var (reflection, _) = Floor(Quaternion.Identity, Vector3.Zero);
        reflection.SkyBoxExposureScale = 0.5f;
        var announced = new List<EngineCamera>();
        // Subscribed before the first step, as the camera is announced when it is created, and two
        // steps must still give one announcement.
        reflection.WaitForCreateReflectCamera += announced.Add;
        var seen = new List<(bool Inverted, float Exposure)>();
        Rendering.BeginCameraRendering += camera =>
        {
            // Culling and exposure are sampled inside the callback because they are changed only
            // around the mirrored render and are back to normal once the step returns.
            if (camera.Name == PlaneReflection.ReflectionCameraName) seen.Add((Rendering.InvertCulling, sky.GetFloat(PlaneReflection.ExposureProperty)));
        };

        host.Step(2);

        var camera = Assert.Single(announced);
        Assert.Same(camera, reflection.GetReflectionCamera());
        // The mirrored camera stays disabled, yet it renders in both frames, so its drawing does
        // not depend on the camera being enabled.
        Assert.False(camera.Enabled);
        // An exposure of 1.2 scaled by 0.5 gives 0.6, rounded to absorb float error. This check
        // would also pass on an empty list, so the count of two below is needed as well.
        Assert.All(seen, render => Assert.Equal((true, 0.6f), (render.Inverted, MathF.Round(render.Exposure, 4))));
        Assert.Equal(2, seen.Count);
        Assert.Equal(1.2f, sky.GetFloat(PlaneReflection.ExposureProperty));
        Assert.False(Rendering.InvertCulling);
    }

    [Fact]
    public void A_plane_whose_normal_is_not_a_number_skips_the_reflection_and_the_main_camera_still_draws()
    {
        // A NaN in the rotation carries through to the plane normal, so no valid mirror matrix
        // exists.
        var (reflection, material) = Floor(new Quaternion(float.NaN, 0, 0, 1), Vector3.Zero);

        host.Step();

        Assert.Null(material.GetTexture(PlaneReflection.ReflectionTextureName));
        // The bad plane must cost only its own reflection: the main camera's pass is still in the
        // frame, and the component stays enabled.
        Assert.Contains(Rendering.LastFrame!.Passes, pass => pass.Camera == main);
        Assert.True(reflection.Enabled);
    }
}
