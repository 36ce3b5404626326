/*
 * Steps line and trail renderers in a headless host and checks the geometry they hand to the
 * render frame. xUnit creates the class anew for each test case, so the host and the camera ten
 * units back on z are fresh, and Dispose ends the host. A test sets up a renderer, moves time with
 * Step where needed, then goes through Drawn and WorldVertices to compare mesh vertices in world
 * space.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Effects;

public sealed class LineAndTrailRendererTests : IDisposable
{
    /// <summary>
    /// A Step advances 0.1 seconds, so step counts below read as tenths of a second.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly Camera camera;

    public LineAndTrailRendererTests()
    {
        camera = new SceneObject("Main").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a new frame on each call and fails unless the camera's pass draws this renderer
    /// exactly once.
    /// </summary>
    private DrawRendererCommand Drawn(Renderer renderer) =>
        Assert.Single(RenderingSystem.For(host.Loop).BuildFrame().Passes.Single(pass => pass.Camera == camera).Commands.OfType<DrawRendererCommand>(), draw => draw.Renderer == renderer);

    private static Vector3[] WorldVertices(DrawRendererCommand draw) => [.. draw.Mesh.Vertices.Select(v => Vector3.Transform(v, draw.LocalToWorld))];

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 5f)]
    public void A_line_runs_through_its_points_in_world_or_own_space_facing_the_camera_with_its_width_and_colours(bool worldSpace, float expectedLeft)
    {
        var line = new SceneObject("Link").AddComponent<LineRenderer>();
        line.Transform.Position = new Vector3(5, 0, 0);
        line.UseWorldSpace = worldSpace;
        line.PositionCount = 3;
        // Point 0 is left unset and counts as the origin, which gives the left edge its expected
        // value.
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(2, 0, 0));
        line.WidthMultiplier = 0.5f;
        (line.StartColor, line.EndColor) = (Color.White, new Color(1, 1, 1, 0));

        var draw = Drawn(line);
        var world = WorldVertices(draw);
        // World-space points ignore the object's offset of 5 and span x 0 to 2; points in its own
        // space span 5 to 7.
        Assert.Equal(expectedLeft, world.Min(v => v.X), 3);
        Assert.Equal(expectedLeft + 2, world.Max(v => v.X), 3);
        // Facing a camera down +z: the ribbon spreads along y, not z.
        Assert.Equal(0.5f, world.Max(v => v.Y) - world.Min(v => v.Y), 3);
        Assert.All(world, v => Assert.Equal(0, v.Z, 3));
        // Two vertices per point share one alpha, fading from 1 to 0, so the middle point gets
        // 0.5.
        Assert.Equal([1f, 1f, 0.5f, 0.5f, 0f, 0f], draw.Mesh.Colors.Select(c => c.A));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }

    [Fact]
    public void A_trail_follows_its_object_forgets_points_older_than_its_time_and_clears_at_once()
    {
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        for (var i = 1; i <= 4; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        // After 0.4 seconds no point has reached the limit of 0.5, so the points at x 1 to 4
        // remain.
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(1, WorldVertices(Drawn(trail)).Min(v => v.X), 3);

        host.Step(5);
        // Standing still, its points age out until only the one where it stands is left.
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(4, 0, 0), trail.GetPosition(0));

        trail.Transform.Position = new Vector3(6, 0, 0);
        host.Step();
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        // A move after clearing starts from nothing: one new point, with no link back to x = 6.
        trail.Transform.Position = new Vector3(7, 0, 0);
        host.Step();
        Assert.Equal(1, trail.PositionCount);
    }
}
