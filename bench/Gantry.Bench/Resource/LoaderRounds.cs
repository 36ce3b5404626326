namespace Gantry.Bench.Resource;

/// <summary>
/// A synchronous load and release of the local template of <see cref="LoaderBenchmarks"/> (the
/// collector's frame included) against reading the package's bundle files it opens raw, interleaved,
/// with the bytes each allocates. Run with <c>--loader-rounds [batches] [loads per batch]</c>.
/// </summary>
public static class LoaderRounds
{
    public static void Run(int batches, int loads)
    {
        var benchmark = new LoaderBenchmarks();
        benchmark.Setup();
        var bundles = benchmark.BundleFiles();
        Console.WriteLine($"bundle files: {string.Join(", ", bundles.Select(Path.GetFileName))}");
        void ReadRaw()
        {
            foreach (var bundle in bundles) File.ReadAllBytes(bundle);
        }
        void Load() => benchmark.LoadAndReleaseTemplate();
        Console.WriteLine($"allocated per load {Allocated(Load, loads)} B, per raw read {Allocated(ReadRaw, loads)} B");
        using (var sampler = new AllocationSampler())
        {
            for (var i = 0; i < 20 * loads; i++) Load();
            Console.WriteLine("sampled bytes per load by type: " + string.Join(", ", sampler.Top(12).Select(t => $"{t.Type} {t.Bytes / (20 * loads)}")));
        }
        InterleavedRounds.Run("template load and release", batches,
            new RoundCase("read the bundle files raw, per read", () => InterleavedRounds.Time(ReadRaw, loads)),
            new RoundCase("load and release the template, per load", () => InterleavedRounds.Time(Load, loads)));
        benchmark.Cleanup();
    }

    private static long Allocated(Action action, int times)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / times;
    }
}
