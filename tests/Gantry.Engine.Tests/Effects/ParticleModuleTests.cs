/*
 * Runs particle systems in a headless host at 0.1 seconds a frame and checks how their settings
 * shape particle life, motion and drawing. Most tests take a one-second system from Burst, change
 * its settings, then move it on either by Play with host steps or by Simulate, which advances that
 * system at once and leaves it paused. Random values come from the host loop's generator, so tests
 * that compare runs must seed it before each run. Drawing tests add a renderer and read its
 * commands from a built frame through Draws.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Effects;

public sealed class ParticleModuleTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>A system that does not loop, bursting <paramref name="count"/> particles at its start, living one second.</summary>
    private static ParticleSystem Burst(string name = "Burst", float count = 10)
    {
        var sceneObject = new SceneObject(name);
        // Configured while inactive, so PlayOnAwake is already false when the object wakes and
        // nothing starts before the test asks. The rate of 0 leaves the burst as the sole source
        // of particles.
        sceneObject.SetActive(false);
        var system = sceneObject.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = 1;
        system.StartLifetime = 1;
        system.EmissionRate = 0;
        system.Bursts = [new ParticleBurst { Time = 0, Count = count }];
        sceneObject.SetActive(true);
        return system;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_simulating_ahead_lands_where_playing_that_long_does()
    {
        host.Loop.Random.InitState(7);
        var played = Burst();
        played.Play();
        host.Step(5);
        Assert.Equal(10, played.ParticleCount);
        var playedPositions = played.Particles.Select(p => p.Position).ToArray();

        // Seeding again with 7 gives the second system the same random sequence the first one
        // used.
        host.Loop.Random.InitState(7);
        var skipped = Burst("Skipped");
        skipped.Simulate(0.5f, withChildren: true, restart: true);
        // Compared within a tolerance, because five steps of 0.1 and one call for 0.5 may round
        // differently.
        Assert.Equal(playedPositions, skipped.Particles.Select(p => p.Position), new NearVectors());
        Assert.All(skipped.Particles, p => Assert.Equal(0.5f, p.Age, 4));
        Assert.True(skipped.IsPaused);

        // The played system reaches 1.1 seconds, past its lifetime of 1, while the simulated one
        // is still paused at age 0.5.
        host.Step(6);
        Assert.Equal(0, played.ParticleCount);
        Assert.False(played.IsPlaying);
        // A simulated system stays where it was put until it is played on.
        Assert.Equal(10, skipped.ParticleCount);
        skipped.Play();
        // Playing on continues from age 0.5 and does not restart, so 0.6 seconds more outlast the
        // lifetime.
        host.Step(6);
        Assert.True(skipped.IsStopped);
    }

    [Fact]
    public void A_fixed_seed_gives_the_same_particles_twice_and_another_seed_other_ones()
    {
        Vector3[] Run(int seed)
        {
            // Each run seeds first, so what an earlier run drew from the shared generator cannot
            // shift the result.
            host.Loop.Random.InitState(seed);
            var system = Burst();
            system.Simulate(0.3f, withChildren: false, restart: true);
            return [.. system.Particles.Select(p => p.Position)];
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Theory]
    [InlineData(2f, false, 1f, 3, 10)]   // twice as fast: dead after half the frames
    [InlineData(2f, false, 1f, 5, 0)]
    [InlineData(1f, true, 0f, 8, 10)]    // unscaled time goes on under a time scale of 0
    [InlineData(1f, true, 0f, 10, 0)]
    [InlineData(1f, false, 0f, 50, 10)]  // scaled time stands still
    public void Simulation_speed_and_unscaled_time_set_how_fast_a_system_lives(float speed, bool unscaled, float timeScale, int frames, int alive)
    {
        var system = Burst();
        system.SimulationSpeed = speed;
        system.UseUnscaledTime = unscaled;
        system.Play();
        // The burst has to come out under the normal time scale; at a scale of 0 the scaled system
        // would never emit it.
        host.Step();
        Assert.Equal(10, system.ParticleCount);
        host.Loop.Time.TimeScale = timeScale;
        // The first step already aged the particles. At speed 2 they go from 0.2 to 0.8 after 3
        // frames and to 1.2 after 5; on unscaled time they go from 0.1 to 0.9 after 8 and to 1.1
        // after 10. The lifetime is 1.
        host.Step(frames);
        Assert.Equal(alive, system.ParticleCount);
    }

    [Fact]
    public void Pausing_keeps_the_particles_ages_until_play_goes_on_and_a_start_delay_holds_the_first_burst()
    {
        var system = Burst();
        system.StartDelay = 0.3f;
        system.Play();
        host.Step(3);
        Assert.Equal(0, system.ParticleCount);
        // A system waiting out its delay counts as playing although it has no particles yet.
        Assert.True(system.IsPlaying);
        host.Step(4);
        Assert.Equal(10, system.ParticleCount);
        var ages = system.Particles.Select(p => p.Age).ToArray();

        system.Pause();
        Assert.False(system.IsPlaying);
        Assert.True(system.IsPaused);
        host.Step(20);
        // Compared exactly: a paused system must not add even a rounding error to an age.
        Assert.Equal(ages, system.Particles.Select(p => p.Age));

        system.Play();
        host.Step();
        Assert.All(system.Particles, p => Assert.Equal(ages[0] + 0.1f, p.Age, 4));
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_burst_count_that_is_negative_or_not_a_number_emits_nothing_with_one_warning_per_system(float count)
    {
        using var log = EngineLog.Capture();
        var system = Burst(count: count);
        // Looping every 0.2 seconds over a whole second brings the bad burst round several times,
        // so a warning per burst would fail the single-warning check.
        system.Looping = true;
        system.Duration = 0.2f;
        system.Play();
        host.Step(10);
        Assert.Equal(0, system.ParticleCount);
        Assert.Contains("'Burst'", Assert.Single(log.Warnings).Message);
    }

    [Fact]
    public void A_looping_system_bursts_again_each_cycle()
    {
        var system = Burst(count: 3);
        system.Looping = true;
        system.Duration = 0.5f;
        system.StartLifetime = 10;
        system.Play();
        // In 0.7 seconds the bursts at 0 and 0.5 fall due, 3 particles each. The lifetime of 10
        // keeps the first three alive to be counted.
        host.Step(7);
        Assert.Equal(6, system.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_change_over_a_particle_s_life_and_gravity_pulls_it_down_in_the_world()
    {
        var system = Burst(count: 1);
        // Without a start speed, gravity is the sole cause of movement, so the sign of y shows its
        // direction.
        system.StartSpeed = 0;
        system.StartColor = new Color(1, 0.5f, 1, 1);
        system.GravityModifier = 1;
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.White, 0)], [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        system.ColorOverLifetime = fade;
        system.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 3);
        // Turned upside down: gravity still pulls towards the world's -y, the object's +y.
        system.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        system.Play();
        // Half the lifetime, where the alpha falling from 1 to 0 is at 0.5 and the size curve
        // rising from 1 to 3 is at 2.
        host.Step(5);

        var particle = Assert.Single(system.Particles);
        // The gradient multiplies the start colour: green stays 0.5 times 1, and alpha becomes 1
        // times 0.5.
        Assert.Equal(new Color(1, 0.5f, 1, 0.5f), system.ColorOf(particle), new NearColors());
        Assert.Equal(2, system.SizeOf(particle).X, 3);
        Assert.True(particle.Position.Y > 0);
        Assert.True(system.WorldPositionOf(particle).Y < 0);
    }

    [Theory]
    [InlineData(ParticleShape.Point, 0f)]
    [InlineData(ParticleShape.Sphere, 2f)]
    [InlineData(ParticleShape.Cone, 0f)]
    public void Each_shape_places_new_particles_where_it_says(ParticleShape shape, float radius)
    {
        var system = Burst(count: 200);
        system.Shape = shape;
        system.ShapeRadius = radius;
        system.ShapeAngle = 10;
        system.StartSpeed = 1;
        // So short a time that speed 1 moves a particle by just 0.001, inside the 0.01 allowed
        // below. The positions are therefore those of the shape itself.
        system.Simulate(0.001f, withChildren: false, restart: true);

        Assert.All(system.Particles, p => Assert.InRange(p.Position.Length(), 0, radius + 0.01f));
        var directions = system.Particles.Select(p => Vector3.Normalize(p.Velocity)).ToArray();
        // Cone directions must stay within 10 degrees of +y, with 0.01 degrees for rounding. The
        // other shapes spread all round, so some of the 200 must point more than 30 degrees below
        // the horizontal.
        if (shape == ParticleShape.Cone) Assert.All(directions, d => Assert.True(d.Y > MathF.Cos(10.01f * MathF.PI / 180)));
        else Assert.Contains(directions, d => d.Y < -0.5f);
        if (shape == ParticleShape.Sphere)
            Assert.All(system.Particles, p => Assert.True(Vector3.Dot(p.Position, p.Velocity) >= 0));
    }

    [Theory]
    [InlineData(ParticleScalingMode.Hierarchy, 6f)]
    [InlineData(ParticleScalingMode.Local, 2f)]
    [InlineData(ParticleScalingMode.Shape, 1f)]
    public void The_scaling_mode_picks_the_scale_particles_move_and_size_by(ParticleScalingMode mode, float expected)
    {
        var parent = new SceneObject("Scaled");
        parent.Transform.LocalScale = new Vector3(3);
        var system = Burst(count: 1);
        system.Transform.SetParent(parent.Transform, false);
        // Under a parent scaled by 3 this makes 6 in the world, so the three modes give distinct
        // results: 6 for the whole hierarchy, 2 for the object's own scale and 1 for none.
        system.Transform.LocalScale = new Vector3(2);
        system.ScalingMode = mode;
        system.Shape = ParticleShape.Cone;
        // An angle of 0 sends the particle straight along +y, so its height alone measures the
        // distance.
        system.ShapeAngle = 0;
        system.StartSpeed = 1;
        // Stops just short of the lifetime of 1, where the particle would be gone. At speed 1 it
        // has moved almost one unit, which the scale then multiplies.
        system.Simulate(1f - 1e-4f, withChildren: false, restart: true);

        var particle = Assert.Single(system.Particles);
        Assert.Equal(expected, system.WorldPositionOf(particle).Y, 2);
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        var draw = Assert.Single(Draws(Camera(Quaternion.Identity), renderer));
        // The particle's own size is 1, so the quad's height in the world equals the scale applied
        // to it.
        var worldHeight = Vector3.Transform(draw.Mesh.Bounds.Max, draw.LocalToWorld).Y - Vector3.Transform(draw.Mesh.Bounds.Min, draw.LocalToWorld).Y;
        Assert.Equal(expected, worldHeight, 2);
    }

    [Fact]
    public void A_billboard_quad_faces_a_camera_turned_90_degrees_and_a_stretched_one_lies_along_the_motion()
    {
        var system = Burst(count: 1);
        system.StartSpeed = 1;
        system.ShapeAngle = 0;
        system.Simulate(0.5f, withChildren: false, restart: true);
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        var turned = Camera(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));

        var billboard = Assert.Single(Draws(turned, renderer)).Mesh;
        // The camera looks along x, so the quad's normal must lie on that axis. Either sign
        // passes, as the winding order decides it.
        Assert.Equal(Vector3.UnitX, Math.Abs(Normal(billboard).X) * Vector3.UnitX, new NearVectors());

        renderer.RenderMode = ParticleRenderMode.Stretch;
        renderer.LengthScale = 3;
        var stretched = Assert.Single(Draws(turned, renderer)).Mesh;
        // Length 3 runs along the motion on y, width 1 on z, and nothing along the view axis x.
        Assert.Equal(new Vector3(0, 3, 1), stretched.Bounds.Size, new NearVectors());

        // A negative length scale turns the texture round along the motion.
        var first = stretched.Vertices[0].Y;
        renderer.LengthScale = -3;
        // The particle has risen 0.5, and the flipped quad mirrors about that centre: y becomes 2
        // * 0.5 - y, so a vertex at -1 lands at 2.
        Assert.Equal(-first + 2 * 0.5f, Assert.Single(Draws(turned, renderer)).Mesh.Vertices[0].Y, 3);
    }

    private static Vector3 Normal(Gantry.Engine.Assets.Mesh mesh)
    {
        var v = mesh.Vertices;
        // Takes the plane of the first three vertices, which must not lie on one line.
        return Vector3.Normalize(Vector3.Cross(v[1] - v[0], v[2] - v[0]));
    }

    private static Camera Camera(Quaternion rotation)
    {
        var camera = new SceneObject("Main").AddComponent<Camera>();
        camera.Transform.Rotation = rotation;
        // Turning the offset with the camera keeps it ten units from the origin and looking at it.
        camera.Transform.Position = Vector3.Transform(new Vector3(0, 0, -10), rotation);
        return camera;
    }

    /// <summary>
    /// Returns an array, leaving the caller to assert how many draws there are.
    /// </summary>
    private DrawRendererCommand[] Draws(Camera camera, ParticleSystemRenderer renderer) =>
        [.. RenderingSystem.For(host.Loop).BuildFrame().Passes.Single(pass => pass.Camera == camera).Commands.OfType<DrawRendererCommand>()
            .Where(draw => draw.Renderer == renderer)];

    private sealed class NearVectors : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Nearly equal values must share a hash code, and rounding into buckets would split some
        /// of them, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 value) => 0;
    }

    private sealed class NearColors : IEqualityComparer<Color>
    {
        /// <summary>
        /// The tolerance covers the four channel differences added together, not each one alone.
        /// </summary>
        public bool Equals(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) + Math.Abs(a.A - b.A) < 1e-3f;

        public int GetHashCode(Color value) => 0;
    }
}
