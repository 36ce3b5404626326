using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gantry.Download;
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Tools.Serve;

namespace Gantry.Bench.Download;

/// <summary>
/// The 200-file patch served by the patch server on loopback: downloaded and verified (size and
/// MD5 on workers) by a "_patch" job with its 10 parallel downloads, against one curl run fetching
/// the same files one after another on one connection.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class DownloadBenchmarks
{
    private BenchPatch patch = null!;
    private PatchServer server = null!;

    [GlobalSetup]
    public void Setup()
    {
        patch = new BenchPatch();
        server = PatchServer.StartAsync(new PatchServerOptions(patch.Served)).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        patch.Dispose();
    }

    [IterationSetup]
    public void EmptyStorage() => patch.EmptyStorage();

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        var start = new ProcessStartInfo("curl");
        start.ArgumentList.Add("-sf");
        start.ArgumentList.Add("--create-dirs");
        foreach (var (storagePath, repoPath) in patch.Files)
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(storagePath);
            start.ArgumentList.Add(server.BaseUrl + repoPath);
        }
        BenchPatch.Run(start);
    }

    [Benchmark]
    public void PatchJob()
    {
        using var host = new EngineHost(new AppOptions { DocumentsFolder = Path.Combine(patch.Root, "documents"), PackageFolder = Path.Combine(patch.Root, "package") }, new StopwatchClock());
        var job = new DownloadJob(DownloadConfig.kGroupPatch, DownloadConfig.kPriorityPatch, new DownloadUrlGroup([server.BaseUrl + "repo/"]));
        foreach (var entry in patch.Entries()) job.AddRequest(entry);
        job.SetMaxConcurrent(DownloadConfig.DownloadThreadPatch);
        job.Start();
        while (!job.isDone)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        if (!job.isSucc) throw new InvalidOperationException($"{job.failedCount} files failed");
    }
}
