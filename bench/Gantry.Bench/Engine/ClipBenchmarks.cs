/*
 * Setup shares one clip among all the players, then keeps the animation system that belongs to the
 * host's loop. The benchmark calls that system directly instead of stepping the host, which leaves
 * the rest of a frame out of the measurement.
 */
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace Gantry.Bench.Engine;

/// <summary>One animation phase over 1 000 looping clips, each driving a child's position, scale and colour and firing an event.</summary>
[MemoryDiagnoser]
public class ClipBenchmarks
{
    private const int Count = 1_000;
    private HeadlessHost host = null!;
    private AnimationSystem animation = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // Rises from 0 at time 0 to 1 at time 1, the length of the clip, and serves all three
        // bindings.
        var ramp = AnimationCurve.Linear(0, 0, 1, 1);
        var clip = new AnimationClip(1f, 30f, ClipWrapMode.Loop,
        [
            new AnimationCurveBinding("Child", "localPosition.x", ramp),
            new AnimationCurveBinding("Child", "localScale.y", ramp),
            new AnimationCurveBinding("Child", "color.a", ramp),
        ], events: [new AnimationEvent(0.5f, "Tick")], name: "bench");
        for (var i = 0; i < Count; i++)
        {
            var root = new SceneObject("o" + i);
            var child = new SceneObject("Child", withRect: true);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Image>();
            root.AddComponent<Ticker>();
            var player = root.AddComponent<LegacyAnimation>();
            player.AddClip(clip, "bench");
            player.Play("bench");
            // Spreads the starting times over the one-second clip (player 250 starts at 0.25), so
            // the players do not all reach the event at 0.5 in the same update.
            player["bench"]!.Time = i / (float)Count;
        }
        host.Step();
        animation = AnimationSystem.For(host.Loop);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void UpdateThousandClips() => animation.Update();

    /// <summary>
    /// Sits on the object that holds the player, and its Tick method carries the name the clip's
    /// event uses.
    /// </summary>
    public sealed class Ticker : Behaviour
    {
        public int Ticks { get; private set; }

        public void Tick() => Ticks++;
    }
}
