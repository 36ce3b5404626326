/*
 * Checks how a camera maps points between world, viewport and screen, and how cameras are listed
 * and the main one is picked. Each test creates a HeadlessHost before its scene objects and
 * disposes it at the end. The conversion tests also set the screen size first, because the
 * expected pixels follow from it. Results are compared through Vector3Comparer, since the round
 * trips pick up floating-point error.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Converts_between_world_viewport_and_screen_and_back(bool orthographic)
    {
        using var host = new HeadlessHost();
        RenderingSystem.For(host.Loop).SetScreenSize(1280, 720);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(1, 2, -10);
        camera.Transform.Rotation = Rotations.Euler(new Vector3(10, 20, 0));

        // A point 7 units straight ahead lands in the middle of the 1280 by 720 screen, at (640,
        // 360), and its Z is the distance along the view, whatever the projection.
        var ahead = camera.Transform.Position + camera.Transform.Forward * 7;
        Assert.Equal(new Vector3(640, 360, 7), camera.WorldToScreenPoint(ahead), new Vector3Comparer(1e-3f));

        var world = new Vector3(2.5f, 1, 3);
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(world, camera.ScreenToWorldPoint(screen), new Vector3Comparer(1e-3f));
        var viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(world, camera.ViewportToWorldPoint(viewport), new Vector3Comparer(1e-3f));

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray gets only X and Y, so the depth is lost; projecting the point onto the ray finds
        // the distance at which the ray passes it.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.Equal(world, ray.GetPoint(along), new Vector3Comparer(1e-2f));
    }

    [Fact]
    public void A_camera_under_a_scaled_parent_sees_as_an_unscaled_one_at_its_place()
    {
        using var host = new HeadlessHost();
        RenderingSystem.For(host.Loop).SetScreenSize(1280, 720);
        var canvas = new SceneObject("Canvas");
        canvas.Transform.LocalScale = new Vector3(0.01f);
        var inside = new SceneObject("Inside").AddComponent<Camera>();
        inside.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        // Scaled by the parent's 0.01 this becomes (1, 2, -3), the place of the plain camera. The
        // parent is set without keeping the world pose, so the local values count as written.
        inside.Transform.LocalPosition = new Vector3(100, 200, -300);
        var plain = new SceneObject("Plain").AddComponent<Camera>();
        plain.Transform.Position = new Vector3(1, 2, -3);

        var world = new Vector3(1.5f, 2.5f, 4);
        Assert.Equal(plain.WorldToScreenPoint(world), inside.WorldToScreenPoint(world), new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Maps_the_view_edges_to_the_screen_edges_and_the_viewport_rect_to_its_pixels()
    {
        using var host = new HeadlessHost();
        RenderingSystem.For(host.Loop).SetScreenSize(1000, 500);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        // The right half of a 1000 by 500 screen is 500 by 500 pixels, so the aspect is 1. With an
        // orthographic size of 5 the view then runs from -5 to 5 both ways, and its left edge
        // falls on pixel 500.
        camera.Rect = new Rect(0.5f, 0, 0.5f, 1);

        Assert.Equal(new PixelRect(500, 0, 500, 500), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect);
        Assert.Equal(new Vector3(1000, 500, 1), camera.WorldToScreenPoint(new Vector3(5, 5, 1)), new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(500, 0, 1), camera.WorldToScreenPoint(new Vector3(-5, -5, 1)), new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main_and_cameras_list_by_depth()
    {
        using var host = new HeadlessHost();
        // Created out of depth order, so the list below can only come out as -2, 1, 5 by sorting.
        var late = new SceneObject("Late").AddComponent<Camera>();
        late.Depth = 5;
        var tagged = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        tagged.Depth = 1;
        var early = new SceneObject("Early").AddComponent<Camera>();
        early.Depth = -2;

        Assert.Equal([early, tagged, late], Camera.AllCameras);
        Assert.Same(tagged, Camera.Main);
        // Disabling takes the camera out of the list too, and no untagged camera steps in as the
        // main one.
        tagged.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal([early, late], Camera.AllCameras);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance grows with the length of x but never drops below its plain value: for
        /// (640, 360, 7), about 734 long, 1e-3 allows an error of about 0.73.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance * Math.Max(1, x.Length());
        /// <summary>
        /// Vectors that count as equal may differ in their bits, so only a constant hash agrees
        /// with Equals.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
