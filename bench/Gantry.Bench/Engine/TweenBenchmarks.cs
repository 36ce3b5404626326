/*
 * Times one update of a tween system loaded with endless back-and-forth tweens, so none completes
 * and each measured call handles the same 10 000.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;

namespace Gantry.Bench.Engine;

/// <summary>One update of 10 000 running tweens, half moving transforms and half driving floats.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private HeadlessHost host = null!;
    private TweenSystem tweens = null!;
    private readonly float[] values = new float[Count / 2];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < Count / 2; i++)
        {
            // The lambdas need a copy made in each pass: they would otherwise share i, which ends
            // at 5 000, one past the last index of values.
            var index = i;
            new SceneObject("o" + i).Transform.TweenMove(new Vector3(i, 1, 2), 2f).SetLoops(-1, LoopType.Yoyo);
            Tweens.To(() => values[index], v => values[index] = v, 10f, 3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step();
        tweens = TweenSystem.For(host.Loop);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void UpdateTenThousandTweens() => tweens.Update();
}
