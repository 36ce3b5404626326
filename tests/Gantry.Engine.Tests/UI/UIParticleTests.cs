/*
 * Checks that a particle system under a UIParticle is drawn in canvas order between two images,
 * and that it can be paused, resumed and given back to its scene renderer. One test walks a single
 * set-up through these states in turn, so each part relies on the state left by the one before.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Particles;

namespace Gantry.Engine.Tests.UI;

public class UIParticleTests
{
    [Fact]
    public void Particles_draw_in_the_canvas_between_the_graphics_around_them_and_pause_and_resume_with_their_ages()
    {
        using var ui = new UIFixture();
        UIFixture.Add<Image>("Back", ui.Canvas.Transform, 0, 0, 200, 200).Color = new Color(0, 0, 1);
        var sparks = UIFixture.Add<UIParticle>("Sparks", ui.Canvas.Transform, 100, 100, 10, 10);
        var front = UIFixture.Add<Image>("Front", ui.Canvas.Transform, 80, 80, 40, 40);
        front.Color = new Color(1, 0, 0);
        // The object is off while its particle system is added and configured, so the system first
        // runs with these settings and not with its defaults.
        sparks.SceneObject.SetActive(false);
        var system = sparks.SceneObject.AddComponent<ParticleSystem>();
        (system.EmissionRate, system.StartSpeed, system.StartSize, system.StartLifetime, system.StartColor) = (0, 0, 30, 10, new Color(1, 1, 0));
        // The emission rate is 0, so this burst is the only source: two particles, which live 10
        // seconds and do not move.
        system.Bursts = [new ParticleBurst { Count = 2 }];
        var sceneRenderer = sparks.SceneObject.AddComponent<ParticleSystemRenderer>();
        sparks.SceneObject.SetActive(true);
        ui.Host.Step(2);

        var meshes = ui.Frame.Meshes.ToList();
        Assert.Equal(3, meshes.Count);
        // Meshes follow the order in which the children were added, so the sparks come between
        // Back and Front.
        Assert.Same(sparks, meshes[1].Source);
        // Two particles at four vertices each. Their full green tells them apart from the blue and
        // red images.
        Assert.Equal(8, meshes[1].Vertices.Count);
        Assert.All(meshes[1].Vertices, v => Assert.Equal(1, v.Color.G, 3));
        Assert.Equal(30, meshes[1].Vertices.Max(v => v.Position.X) - meshes[1].Vertices.Min(v => v.Position.X), 2);
        // While the UIParticle is enabled the scene renderer stays off; disabling it at the end
        // turns the renderer on again at once, without a frame.
        Assert.False(sceneRenderer.Enabled);

        var age = system.Particles[0].Age;
        sparks.Pause();
        ui.Host.Step(5);
        // Ages are compared exactly, as a paused system may not advance at all in five frames.
        Assert.Equal(age, system.Particles[0].Age);
        sparks.Resume();
        ui.Host.Step();
        Assert.True(system.Particles[0].Age > age);

        sparks.Enabled = false;
        Assert.True(sceneRenderer.Enabled);
    }
}
