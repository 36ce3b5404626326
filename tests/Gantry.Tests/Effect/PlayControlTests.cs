/*
 * Builds small effect trees and checks how a PlayControl at the root measures, delays, plays,
 * pauses, speeds up, mirrors and stops what lies below it. Node, System and Animated assemble the
 * tree, and Root then adds the control and calls Init. The tree is complete before Root is called,
 * because the lists and lengths checked here come from the children present by then. Nested
 * PlayControl nodes take part as well, with their own delay and their own content. Time advances
 * in frames of 0.05 seconds.
 */
using System.Numerics;
using Gantry.Effect;
using Gantry.Effect.Materials;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Effect;

public sealed class PlayControlTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.05f);

    public void Dispose() => host.Dispose();

    private static SceneObject Node(string name, SceneObject? parent = null)
    {
        var node = new SceneObject(name);
        if (parent is not null) node.Transform.SetParent(parent.Transform, false);
        return node;
    }

    /// <summary>
    /// Makes a system that emits a single burst of four particles and nothing else, so the
    /// particles of one play share an age. The node is inactive while the fields are set, and
    /// PlayOnAwake is off, which leaves starting it to the control under test.
    /// </summary>
    private static ParticleSystem System(SceneObject on, float duration = 1, float delay = 0, float lifetime = 0.5f, bool looping = false)
    {
        on.SetActive(false);
        var system = on.AddComponent<ParticleSystem>();
        (system.PlayOnAwake, system.Duration, system.StartDelay, system.StartLifetime, system.Looping) = (false, duration, delay, lifetime, looping);
        (system.EmissionRate, system.Bursts) = (0, [new ParticleBurst { Count = 4 }]);
        on.AddComponent<ParticleSystemRenderer>();
        on.SetActive(true);
        return system;
    }

    /// <summary>
    /// The clip has no curves, since its length and wrap mode are what the measurement needs.
    /// </summary>
    private static void Animated(SceneObject on, float length, ClipWrapMode wrap) =>
        on.AddComponent<Animator>().States = [new AnimatorState { Name = "Fx", Clip = new AnimationClip(length, 30, wrap, []) }];

    /// <summary>
    /// Adds the control last and initialises it, so call this once the children are in place.
    /// </summary>
    private static PlayControl Root(SceneObject root, float delay = 0)
    {
        var control = root.AddComponent<PlayControl>();
        control.PlayDelay = delay;
        control.Init();
        return control;
    }

    /// <summary>
    /// Expected lengths include the root delay of 0.3. For one system that gives 0.3 + 0.2 delay +
    /// 1 duration + 0.5 lifetime = 2.0, and -1 marks a tree with no finite length.
    /// </summary>
    public static TheoryData<string, float> Trees => new()
    {
        { "one system", 2.0f },
        { "two systems", 3.5f },
        { "nested delay", 2.3f },
        { "animator", 2.5f },
        { "looping system", -1f },
        { "looping under Level_1", 2.0f },
        { "looping clip first", -1f },
        { "empty nested with delay", 0.8f },
        { "empty nested without delay", -1f },
        { "nothing", 0.3f },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void An_effect_tree_measures_how_long_it_lasts(string tree, float expected)
    {
        var root = Node("Effect");
        switch (tree)
        {
            case "one system":
                System(Node("Spark", root), duration: 1, delay: 0.2f, lifetime: 0.5f);
                break;
            case "two systems":
                System(Node("Spark", root), duration: 1, delay: 0.2f, lifetime: 0.5f);
                // The longest branch decides: 0.3 + 2 + 1.2 = 3.5, against 2.0 for the first
                // system.
                System(Node("Smoke", root), duration: 2, lifetime: 1.2f);
                break;
            case "nested delay":
                var nested = Node("Late", root);
                // A nested delay adds to the root's: 0.3 + 0.5 + 1 + 0.5 = 2.3, which beats the
                // 2.0 of the system directly below the root.
                nested.AddComponent<PlayControl>().PlayDelay = 0.5f;
                System(Node("Spark", nested), duration: 1, lifetime: 0.5f);
                System(Node("Spark", root), duration: 1, delay: 0.2f, lifetime: 0.5f);
                break;
            case "animator":
                Animated(Node("Mesh", root), 2.2f, ClipWrapMode.Once);
                break;
            case "looping system":
                System(Node("Spark", root), duration: 1, delay: 0.2f, lifetime: 0.5f);
                // One looping system makes the whole tree endless, even two levels down and beside
                // a finite one.
                System(Node("Aura", Node("Deep", root)), looping: true);
                break;
            case "looping under Level_1":
                System(Node("Spark", root), duration: 1, delay: 0.2f, lifetime: 0.5f);
                // The same looping system below a node with this name is left out of the
                // measurement, so the finite one decides.
                System(Node("Aura", Node(PlayControl.HIDE_LAYER, root)), looping: true);
                break;
            case "looping clip first":
                // The looping clip comes first, and the 9 second clip after it must not replace
                // the endless result.
                Animated(Node("Idle", root), 1, ClipWrapMode.Loop);
                Animated(Node("Long", root), 9, ClipWrapMode.Once);
                break;
            case "empty nested with delay":
                // A nested control with nothing to play still contributes its delay: 0.3 + 0.5 =
                // 0.8.
                Node("Late", root).AddComponent<PlayControl>().PlayDelay = 0.5f;
                break;
            case "empty nested without delay":
                // With no delay and no content, a nested control makes the result -1, unlike a
                // bare root, which measures just its own delay of 0.3.
                Node("Empty", root).AddComponent<PlayControl>();
                break;
        }
        Assert.Equal(expected, Root(root, delay: 0.3f).ParticleSystemLength(), 3);
    }

    [Fact]
    public void A_node_plays_its_content_after_the_delay_tick_that_reaches_its_delay_and_a_pause_lengthens_the_wait()
    {
        var root = Node("Effect");
        var spark = System(Node("Spark", root));
        var control = Root(root, delay: 0.25f);
        control.Play();
        // Five frames bring the clock to the delay of 0.25, and the content must still be waiting.
        host.Step(5);
        Assert.False(spark.IsPlaying);
        Assert.True(host.StepUntil(() => spark.IsPlaying, maxFrames: 10));
        // The start falls between 0.3 and 0.4 seconds, later than the nominal delay; the margin of
        // 0.001 allows for float error in the clock.
        Assert.InRange(host.Loop.Time.Elapsed, 0.3f - 1e-3f, 0.4f + 1e-3f);

        // The system is cleared and the time noted, so the second wait is measured apart from the
        // first.
        spark.Stop(clear: true);
        var start = host.Loop.Time.Elapsed;
        control.Play();
        control.Pause();
        host.Step(20);
        Assert.False(spark.IsPlaying);
        control.Resume();
        Assert.True(host.StepUntil(() => spark.IsPlaying, maxFrames: 20));
        // One second of pause and at least 0.3 of waiting have to add up, which shows that the
        // delay did not run while paused.
        Assert.True(host.Loop.Time.Elapsed - start >= 1.0f + 0.3f - 1e-3f);
    }

    [Fact]
    public void Pause_and_resume_keep_particle_ages_and_the_speed_scale_reaches_nested_nodes_taken_on_resume()
    {
        var root = Node("Effect");
        var top = System(Node("Spark", root));
        var nestedNode = Node("Late", root);
        var nested = nestedNode.AddComponent<PlayControl>();
        var inner = System(Node("Inner", nestedNode));
        var control = Root(root);
        control.Play();
        // Four frames are 0.2 seconds, well within the lifetime of 0.5, so the particles are alive
        // to be compared.
        host.Step(4);
        var ages = top.Particles.Select(p => p.Age).ToArray();

        control.Pause();
        // A scale set during a pause is stored at once, in the nested control too, but the systems
        // stay at speed 0 until Resume applies it.
        control.SetSpeedScale(2);
        host.Step(10);
        Assert.Equal(ages, top.Particles.Select(p => p.Age));
        Assert.Equal([0f, 0f], new[] { top.SimulationSpeed, inner.SimulationSpeed });
        Assert.Equal(2, nested.speedScale);

        control.Resume();
        Assert.Equal([2f, 2f], new[] { top.SimulationSpeed, inner.SimulationSpeed });
        host.Step();
        // One frame of 0.05 at double speed ages the particles by 0.1.
        Assert.All(top.Particles, p => Assert.Equal(ages[0] + 0.1f, p.Age, 3));
    }

    [Fact]
    public void A_stopped_tree_shows_nothing_and_mirroring_twice_turns_stretched_particles_once()
    {
        var root = Node("Effect");
        var spark = System(Node("Spark", root));
        var sparkRenderer = spark.SceneObject.GetComponent<ParticleSystemRenderer>()!;
        (sparkRenderer.RenderMode, sparkRenderer.LengthScale) = (ParticleRenderMode.Stretch, 2);
        var line = Node("Link", root).AddComponent<LineRenderer>();
        var trail = Node("Tail", root).AddComponent<TrailRenderer>();
        var control = Root(root);
        control.Play();
        // Moving the node after Play gives the trail a path to record, so the later count of 0
        // proves that Stop cleared it.
        trail.Transform.Position = Vector3.UnitX;
        host.Step(2);
        Assert.True(trail.PositionCount > 0);

        control.MirrorBillBoard(true);
        // The second call must change nothing: flipping the sign each time would bring the length
        // scale back to 2.
        control.MirrorBillBoard(true);
        Assert.Equal(-2, sparkRenderer.LengthScale);
        control.MirrorBillBoard(false);
        Assert.Equal(2, sparkRenderer.LengthScale);

        control.Stop();
        Assert.False(spark.IsPlaying);
        // Stop hides the renderers immediately, before another frame runs, and the Play below
        // shows them again.
        Assert.All(new Renderer[] { sparkRenderer, line, trail }, renderer => Assert.False(renderer.Enabled));
        Assert.Equal(0, trail.PositionCount);

        control.Play();
        Assert.All(new Renderer[] { sparkRenderer, line, trail }, renderer => Assert.True(renderer.Enabled));
    }

    [Fact]
    public void UV_scrolls_below_the_node_and_on_it_follow_play_pause_speed_and_stop_but_a_nested_nodes_stay_with_it()
    {
        var root = Node("Effect");
        var below = Node("Quad", Node("Mesh", root)).AddComponent<UVScroll>();
        var own = root.AddComponent<UVScroll>();
        var nested = Node("Late", root);
        nested.AddComponent<PlayControl>();
        var inner = nested.AddComponent<UVScroll>();
        var control = Root(root);

        // The list holds the scroll two levels down first and the root's own last. The one on the
        // nested control's node is absent, because it belongs to that control.
        Assert.Equal([below, own], control.ChildUVScrollList);
        control.Play();
        Assert.True(below.isPlaying && own.isPlaying);
        control.Pause();
        control.SetSpeedScale(2);
        Assert.False(below.isPlaying || own.isPlaying);
        // While paused, the new scale is held back from the scrolls, which keep 1 until Resume.
        Assert.Equal(1, below.speedScale);
        control.Resume();
        Assert.True(below.isPlaying && own.isPlaying);
        // The nested scroll is not in the root's list but still gets the scale, through its own
        // control.
        Assert.Equal([2f, 2f, 2f], new[] { below.speedScale, own.speedScale, inner.speedScale });
        control.SetSpeedScale(3);
        // While playing, a new scale reaches the scrolls without a pause and resume.
        Assert.Equal(3, own.speedScale);
        control.Stop();
        Assert.False(below.isPlaying || own.isPlaying || inner.isPlaying);
    }

    [Fact]
    public void A_tree_with_nothing_to_play_measures_zero_and_plays_without_error()
    {
        // Capturing starts before the tree is built, so errors from Init are caught as well as
        // those from the calls below.
        using var log = EngineLog.Capture();
        var root = Node("Empty");
        Node("Child", root);
        var control = Root(root);
        // With no root delay an empty tree measures 0, not -1.
        Assert.Equal(0, control.ParticleSystemLength());
        control.Play();
        control.Pause();
        control.SetSpeedScale(3);
        control.Resume();
        control.Stop();
        host.Step();
        Assert.Empty(log.Errors);
    }
}
