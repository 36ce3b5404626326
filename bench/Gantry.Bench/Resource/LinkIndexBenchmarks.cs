using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Gantry.Engine.Hosting;
using Gantry.Resource;

namespace Gantry.Bench.Resource;

/// <summary>
/// Linking the resource index: a packaged list (seven files in ten bundles) against a server list
/// of the same files, one in ten of them changed, both read from their list texts. The baseline only
/// loads the packaged list, so the difference is the linking itself; the retained column gives
/// what the index keeps per entry, and for the parsing what the two lists keep.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RetainedConfig))]
public class LinkIndexBenchmarks
{
    private HeadlessHost host = null!;
    private ResProviderManager index = null!;
    private string packagedText = null!;
    private string serverText = null!;
    private PatchInfo packaged = null!;
    private PatchInfo server = null!;

    [Params(10_000, 100_000, 1_000_000)]
    public int FileCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        index = new ResProviderManager();
        packagedText = ListText(changed: false);
        serverText = ListText(changed: true);
        (packaged, server) = ParseLists();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public (PatchInfo Packaged, PatchInfo Server) ParseLists()
    {
        var packagedList = new PatchInfo(packagedText);
        var serverList = new PatchInfo(serverText, sharedPaths: packagedList);
        packagedList.ClearText();
        serverList.ClearText();
        return (packagedList, serverList);
    }

    [Benchmark(Baseline = true)]
    public void LoadPackagedList() => LoadPackaged();

    [Benchmark]
    public int LoadPackagedListAndLink()
    {
        LoadPackaged();
        index.LinkAll(server);
        return index.GetFiles().Count();
    }

    private void LoadPackaged()
    {
        index.Clear();
        index.InitWithPatchInfo(ProviderType.App, packaged);
    }

    private string ListText(bool changed)
    {
        var text = new StringBuilder();
        for (var i = 0; i < FileCount; i++)
        {
            var file = i % 10 < 7 ? $"ui/window_{i}.prefab.k" : $"config/table_{i}.bytes";
            var md5 = changed && i % 10 == 0 ? new string('f', 32) : i.ToString("x32", CultureInfo.InvariantCulture);
            text.Append(CultureInfo.InvariantCulture, $"{file}|{md5}|{(changed && i % 10 == 0 ? i + 1 : i)}|");
        }

        return text.ToString();
    }

    private sealed class RetainedConfig : ManualConfig
    {
        public RetainedConfig() => AddColumn(new RetainedBytesColumn());
    }
}
