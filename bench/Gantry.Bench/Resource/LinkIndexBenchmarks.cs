using System.Globalization;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Resource;

namespace Gantry.Bench.Resource;

/// <summary>
/// Linking the resource index: a packaged list of 100 000 files (seven in ten bundles) against a
/// server list of the same files, one in ten of them changed. The baseline only loads the packaged
/// list, so the difference is the linking itself.
/// </summary>
[MemoryDiagnoser]
public class LinkIndexBenchmarks
{
    private const int FileCount = 100_000;

    private HeadlessHost host = null!;
    private ResProviderManager index = null!;
    private PatchInfo packaged = null!;
    private PatchInfo server = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        index = new ResProviderManager();
        packaged = new PatchInfo();
        server = new PatchInfo();
        for (var i = 0; i < FileCount; i++)
        {
            var file = i % 10 < 7 ? $"ui/window_{i}.prefab.k" : $"config/table_{i}.bytes";
            var md5 = i.ToString("x32", CultureInfo.InvariantCulture);
            packaged.AddItem(file, new PatchInfoItem(md5, i));
            server.AddItem(file, i % 10 == 0 ? new PatchInfoItem(new string('f', 32), i + 1) : new PatchInfoItem(md5, i));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void LoadPackagedList() => LoadPackaged();

    [Benchmark]
    public int LoadPackagedListAndLink()
    {
        LoadPackaged();
        index.LinkAll(server);
        return index.fullPathDict.Count;
    }

    private void LoadPackaged()
    {
        index.Clear();
        index.InitWithPatchInfo(ProviderType.App, packaged);
    }
}
