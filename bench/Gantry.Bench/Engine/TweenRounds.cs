using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;

namespace Gantry.Bench.Engine;

/// <summary>
/// One update of the 10 000 tweens of <see cref="TweenBenchmarks"/> against the same eased writes
/// made by a hand-written loop (its own clock per value, yo-yo passes, the same curves and the same
/// setters), per tween. Run with <c>--tween-rounds [batches] [updates per batch]</c>.
/// </summary>
public static class TweenRounds
{
    private const int Count = 10_000;

    public static void Run(int batches, int updates)
    {
        var benchmark = new TweenBenchmarks();
        benchmark.Setup();
        var byHand = new HandWrittenTweens(Count / 2);
        InterleavedRounds.Run("10 000 tweens, one update", batches,
            new RoundCase("eased writes by hand, per tween", () => InterleavedRounds.Time(() => byHand.Update(1f / 60f), updates) / Count),
            new RoundCase("tween system update, per tween", () => InterleavedRounds.Time(benchmark.UpdateTenThousandTweens, updates) / Count));
        benchmark.Cleanup();
    }

    /// <summary>Half moves of transforms (default curve, 2 s) and half floats (in-out sine, 3 s), looping back and forth.</summary>
    private sealed class HandWrittenTweens
    {
        private readonly Transform[] transforms;
        private readonly Vector3[] starts;
        private readonly Vector3[] ends;
        private readonly float[] moveClocks;
        private readonly float[] values;
        private readonly float[] valueClocks;

        public HandWrittenTweens(int count)
        {
            transforms = new Transform[count];
            starts = new Vector3[count];
            ends = new Vector3[count];
            moveClocks = new float[count];
            values = new float[count];
            valueClocks = new float[count];
            for (var i = 0; i < count; i++)
            {
                transforms[i] = new SceneObject("hand" + i).Transform;
                ends[i] = new Vector3(i, 1, 2);
            }
        }

        public void Update(float deltaTime)
        {
            for (var i = 0; i < transforms.Length; i++)
            {
                var progress = YoyoProgress(ref moveClocks[i], deltaTime, 2f);
                transforms[i].Position = Vector3.Lerp(starts[i], ends[i], Easing.Evaluate(Ease.Unset, progress));
            }
            for (var i = 0; i < values.Length; i++)
            {
                var progress = YoyoProgress(ref valueClocks[i], deltaTime, 3f);
                values[i] = 10f * Easing.Evaluate(Ease.InOutSine, progress);
            }
        }

        private static float YoyoProgress(ref float clock, float deltaTime, float duration)
        {
            clock += deltaTime;
            var pass = (int)(clock / duration);
            var progress = (clock - pass * duration) / duration;
            return (pass & 1) == 1 ? 1f - progress : progress;
        }
    }
}
