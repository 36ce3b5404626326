using BenchmarkDotNet.Attributes;
using Gantry.Cameras;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Hosting;
using Gantry.Render.Shaders;

namespace Gantry.Bench.Rendering;

/// <summary>
/// A warm-up of 200 variants (the lit shader without keywords and with 199 recorded combinations),
/// at a budget of 20 draws a frame, stepped headless until it completes: the mean divided by 200 is
/// the cost per variant; <see cref="FramesTaken"/> the frames it spread over.
/// </summary>
[MemoryDiagnoser]
public class ShaderWarmupBenchmarks
{
    public const int Variants = 200;

    private HeadlessHost host = null!;
    private ShaderVariantsRecord record = null!;
    private Shader[] shaders = null!;

    /// <summary>The frames the last warm-up took.</summary>
    public static int FramesTaken { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        BaseCameraManager.Instance!.Init();
        shaders = [Shader.Find(BuiltinShaders.Lit)!];
        record = new ShaderVariantsRecord();
        record.Add(new ShaderVariantsEntry(BuiltinShaders.Lit, Enumerable.Range(1, Variants - 1).Select(i => new[] { $"KEY_{i % 7}", $"VARIANT_{i}" })));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Console.WriteLine($"// warm-up of {Variants} variants at 20 draws a frame took {FramesTaken} frames");
    }

    [Benchmark]
    public int WarmUpTwoHundredVariants()
    {
        var warmup = new ShaderWarmup { maxDrawPerFrame = 20 };
        warmup.PrepareAllDrawCall(shaders, record);
        var frames = 0;
        while (!warmup.WarmUpCompleted)
        {
            host.Step();
            frames++;
        }
        return FramesTaken = frames;
    }
}
