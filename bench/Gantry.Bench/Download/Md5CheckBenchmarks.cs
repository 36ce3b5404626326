using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gantry.Download;

namespace Gantry.Bench.Download;

/// <summary>
/// The MD5 check of a patch in storage by the file-check workers (one per processor), against
/// md5sum: the 200-file patch, and one file of 1 GB, where one worker hashes the whole.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class Md5CheckBenchmarks
{
    private BenchPatch patch = null!;

    [Params("mixed", "1GB")]
    public string Patch { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        patch = Patch == "mixed" ? BenchPatch.Mixed() : BenchPatch.Single(1L << 30);
        patch.FillStorage();
    }

    [GlobalCleanup]
    public void Cleanup() => patch.Dispose();

    [Benchmark(Baseline = true)]
    public void Md5Sum()
    {
        var start = new ProcessStartInfo("md5sum");
        foreach (var (storagePath, _) in patch.Files) start.ArgumentList.Add(storagePath);
        BenchPatch.Run(start);
    }

    [Benchmark]
    public void FileCheckWorkers()
    {
        var check = new FileInfoCompare();
        check.Init(DownloadCheckMethod.MD5, patch.Entries(), null);
        check.Run();
        while (!check.isDone) Thread.Sleep(1);
        if (check.GetResults().Count != patch.Count) throw new InvalidOperationException("a file did not match");
    }
}
