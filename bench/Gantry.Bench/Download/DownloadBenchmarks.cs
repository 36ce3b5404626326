using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gantry.Tools.Serve;

namespace Gantry.Bench.Download;

/// <summary>
/// A patch served by the patch server on loopback, downloaded and verified (size and MD5) by a
/// "_patch" job with its 10 parallel downloads, the engine running frames back to back or at
/// 60 fps, against curl fetching the same files one after another on one connection, and curl
/// with 10 transfers at once. The patches: 200 files of 64 KB to 8 MB, 2 000 files of 1 to 32 KB,
/// and one file of 200 MB.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class DownloadBenchmarks
{
    private BenchPatch patch = null!;
    private PatchServer server = null!;

    [Params("mixed", "small", "200MB")]
    public string Patch { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        patch = Patch switch
        {
            "mixed" => BenchPatch.Mixed(),
            "small" => BenchPatch.Small(),
            _ => BenchPatch.Single(200L << 20),
        };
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
    public void Curl() => patch.Curl(server.BaseUrl);

    [Benchmark]
    public void CurlParallel10() => patch.Curl(server.BaseUrl, parallel: 10);

    [Benchmark]
    public void PatchJob() => patch.DownloadWithJob(server.BaseUrl);

    [Benchmark]
    public void PatchJobAt60Fps() => patch.DownloadWithJob(server.BaseUrl, frameSeconds: 1 / 60.0);
}
