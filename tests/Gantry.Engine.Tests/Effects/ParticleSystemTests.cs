/*
 * Plays particle systems in a headless host and checks emission, stopping, reach through the
 * hierarchy and the quads that are drawn. System builds a configured object, the test changes
 * settings and calls Play, and host steps of 0.1 seconds advance it, so expected counts are rate
 * times elapsed time, limited by lifetime and cap. Drawing tests pass a camera and a renderer to
 * DrawnBy, which builds a frame and picks out that renderer's commands. Each test case has its own
 * host, ended by Dispose.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Effects;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);

    public void Dispose() => host.Dispose();

    private static ParticleSystem System(string name, SceneObject? parent = null, bool playOnAwake = false)
    {
        var sceneObject = new SceneObject(name);
        // Passing false keeps the local transform as it is instead of preserving the world
        // position.
        if (parent is not null) sceneObject.Transform.SetParent(parent.Transform, false);
        // Set up while inactive, as a template would be, so play-on-awake is read when it wakes.
        sceneObject.SetActive(false);
        var system = sceneObject.AddComponent<ParticleSystem>();
        system.PlayOnAwake = playOnAwake;
        sceneObject.SetActive(true);
        return system;
    }

    [Fact]
    public void A_looping_system_emits_at_its_rate_and_its_particles_die_after_their_lifetime()
    {
        var system = System("Sparks");
        system.EmissionRate = 10;
        system.StartLifetime = 1;
        system.StartSpeed = 2;
        system.Play();

        host.Step(5);
        Assert.Equal(5, system.ParticleCount);
        // The oldest particle has lived at most 0.5 seconds at speed 2, so none can be farther
        // than 1 from the origin.
        Assert.All(system.Particles, p => Assert.InRange(p.Position.Length(), 0, 2 * 0.5f + 1e-4f));

        host.Step(20);
        // Births and deaths balance once the first ones have lived a second.
        Assert.Equal(10, system.ParticleCount);
        Assert.All(system.Particles, p => Assert.InRange(p.Age, 0, 1));
        Assert.True(system.IsPlaying && system.IsEmitting);
    }

    [Fact]
    public void A_run_that_does_not_loop_stops_emitting_after_its_duration_and_stops_once_its_last_particle_dies()
    {
        var system = System("Burst");
        system.Looping = false;
        system.Duration = 0.5f;
        system.EmissionRate = 10;
        system.StartLifetime = 0.35f;
        system.Play();

        // This reaches the duration of 0.5 exactly: emission is over, but particles younger than
        // 0.35 seconds keep the system playing.
        host.Step(5);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.InRange(system.ParticleCount, 1, 4);

        // At 0.9 seconds even a particle born at 0.5 has passed its end at 0.85.
        host.Step(4);
        Assert.True(system.IsStopped);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Stopping_lets_live_particles_finish_unless_it_clears_them_and_the_cap_holds_during_emission()
    {
        var system = System("Smoke");
        system.EmissionRate = 100;
        system.MaxParticles = 7;
        system.StartLifetime = 10;
        system.Play();
        // The rate would give 30 particles in 0.3 seconds, so the cap of 7 is what limits the
        // count.
        host.Step(3);
        Assert.Equal(7, system.ParticleCount);

        system.Stop();
        host.Step();
        // IsPlaying turns false at a plain stop even while particles remain; IsStopped is asserted
        // once they are cleared.
        Assert.False(system.IsPlaying);
        Assert.Equal(7, system.ParticleCount);

        system.Stop(clear: true);
        Assert.True(system.IsStopped);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_systems_below_inactive_ones_included_unless_told_not_to()
    {
        var root = System("Effect");
        var child = System("Glow", root.SceneObject);
        // Two levels below the root, so the calls have to go through the whole hierarchy and not
        // just the direct children.
        var hidden = System("Trail", child.SceneObject);
        hidden.SceneObject.SetActive(false);

        root.Play(withChildren: false);
        Assert.Equal([true, false, false], new[] { root, child, hidden }.Select(s => s.IsPlaying));

        // The children are included by default, and the inactive one counts as playing too.
        root.Play();
        Assert.Equal([true, true, true], new[] { root, child, hidden }.Select(s => s.IsPlaying));

        root.Stop();
        Assert.Equal([false, false, false], new[] { root, child, hidden }.Select(s => s.IsPlaying));

        // The root comes first, then the systems below it in order of depth; the second method
        // leaves out the inactive one.
        Assert.Equal(["Effect", "Glow", "Trail"], ParticleSystem.AtOrBelow(root.SceneObject).Select(s => s.Name));
        Assert.Equal(["Effect", "Glow"], ParticleSystem.ActiveAtOrBelow(root.SceneObject).Select(s => s.Name));
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_deactivating_clears_the_particles()
    {
        var system = System("Fire", playOnAwake: true);
        // Waking happened inside System when the object was activated, so it plays before any
        // step.
        Assert.True(system.IsPlaying);
        host.Step(2);
        Assert.True(system.ParticleCount > 0);

        system.SceneObject.SetActive(false);
        Assert.True(system.IsStopped);
    }

    [Theory]
    [InlineData(false, 2f, 2f, 2f)]
    [InlineData(true, 3f, 0.5f, 7f)]
    public void New_particles_take_the_uniform_start_size_or_one_per_axis_and_are_drawn_as_quads_of_that_size(bool perAxis, float x, float y, float z)
    {
        var system = System("Dust");
        system.StartSize = 2;
        system.StartSize3D = perAxis;
        (system.StartSizeX, system.StartSizeY, system.StartSizeZ) = (3, 0.5f, 7);
        system.StartSpeed = 0;
        system.EmissionRate = 10;
        system.Play();
        // One step at ten a second emits a single particle.
        host.Step();

        Assert.Equal(new Vector3(x, y, z), Assert.Single(system.Particles).Size);
        var mesh = Assert.Single(DrawnBy(Camera(), system.SceneObject.AddComponent<ParticleSystemRenderer>())).Mesh;
        // The quad is flat and faces the camera down z, so the z size is kept on the particle but
        // does not show in the mesh.
        Assert.Equal(new Vector3(x, y, 0), mesh.Bounds.Size);
    }

    [Fact]
    public void The_renderer_draws_the_live_particles_with_its_texture_and_rebuilds_its_quads_only_after_they_change()
    {
        var camera = Camera();
        var system = System("Stars");
        var texture = new Texture(4, 4, "Star");
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        renderer.Texture = texture;
        // Without live particles there is no draw command at all, not one with an empty mesh.
        Assert.Empty(DrawnBy(camera, renderer));

        system.EmissionRate = 20;
        system.Play();
        host.Step();
        var draw = Assert.Single(DrawnBy(camera, renderer));
        // Two particles are born in 0.1 seconds at 20 a second, with four vertices each.
        Assert.Equal(8, draw.Mesh.Vertices.Count);
        Assert.Same(texture, draw.Properties["_MainTex"].Texture);
        // No step lies between these two frames, so the very same mesh object must come back.
        Assert.Same(draw.Mesh, Assert.Single(DrawnBy(camera, renderer)).Mesh);

        host.Step();
        Assert.Equal(16, Assert.Single(DrawnBy(camera, renderer)).Mesh.Vertices.Count);
    }

    private static Camera Camera()
    {
        var camera = new SceneObject("Main").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    private DrawRendererCommand[] DrawnBy(Camera camera, ParticleSystemRenderer renderer) =>
        [.. RenderingSystem.For(host.Loop).BuildFrame().Passes.Single(pass => pass.Camera == camera).Commands.OfType<DrawRendererCommand>()
            .Where(draw => draw.Renderer == renderer)];

    [Fact]
    public void A_rate_that_is_not_a_finite_number_emits_nothing_and_a_valid_rate_later_emits_again()
    {
        var system = System("Sparks");
        // Long enough that nothing dies during the test, so the count equals the number emitted.
        system.StartLifetime = 10;
        system.Play();
        foreach (var rate in new[] { float.NaN, float.PositiveInfinity })
        {
            system.EmissionRate = rate;
            host.Step(2);
            Assert.Equal(0, system.ParticleCount);
        }
        system.EmissionRate = 10;
        host.Step(5);
        // Exactly five: the bad rates must leave nothing behind in the emission count, neither a
        // NaN that blocks it nor a backlog that bursts out.
        Assert.Equal(5, system.ParticleCount);
    }
}
