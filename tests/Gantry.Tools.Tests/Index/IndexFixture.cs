using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Resource;

namespace Gantry.Tools.Tests.Index;

/// <summary>
/// The built fixture as an installed game: the package folder is the build's output, the documents
/// folder is empty, and the resource index knows the packaged list. Server lists are made from the
/// packaged one with changes.
/// </summary>
public sealed class IndexFixture : IDisposable
{
    public IndexFixture()
    {
        Host = new HeadlessHost(new AppOptions { DocumentsFolder = Path.Combine(Built.Root, "documents"), PackageFolder = Built.Package });
        ResModule.Init();
        Index = ResProviderManager.Instance!;
        Index.OnDemandFetcher = Fetcher = new ServerFetcher(Index, Built.Patch);
        Index.PatchStateMarks = Marks;
        Packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(Built.Packaged, "patch_info")))!;
        Index.InitWithPatchInfo(ProviderType.App, Packaged);
    }

    public BuiltFixture Built { get; } = new();

    public HeadlessHost Host { get; }

    public ResProviderManager Index { get; }

    public ServerFetcher Fetcher { get; }

    public RecordedMarks Marks { get; } = new();

    public PatchInfo Packaged { get; }

    /// <summary>Patch storage: "bundles/android" below the documents folder.</summary>
    public string PatchStorage => Path.Combine(Built.Root, "documents", "bundles", "android");

    /// <summary>The packaged list with some entries given another MD5 and size (as a newer version), some left out and some added.</summary>
    public PatchInfo ServerList(IEnumerable<string>? changed = null, IEnumerable<string>? removed = null, IEnumerable<string>? added = null)
    {
        var list = new PatchInfo();
        foreach (var file in Packaged.fileList.Except(removed ?? []))
        {
            var item = Packaged.infoDict[file];
            list.AddItem(file, changed?.Contains(file) == true ? new PatchInfoItem(MD5Digest.Parse(new string('0', 32)), item.size + 1) : item);
        }
        foreach (var file in added ?? []) list.AddItem(file, new PatchInfoItem(MD5Digest.Parse(new string('1', 32)), 1));
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
        Built.Dispose();
    }

    /// <summary>Stands in for the download engine: "downloads" a file from the built patch folder by its MD5 path.</summary>
    public sealed class ServerFetcher(ResProviderManager index, string patchFolder) : IOnDemandFetcher
    {
        public List<string> Asked { get; } = [];

        public void EnsureReadySync(string file)
        {
            Asked.Add(file);
            var record = index.GetResFileInfo(file);
            if (record.providerType != ProviderType.Patch || record.isDone) return;
            var served = Path.Combine(patchFolder, "repo", record.md5Path);
            if (!File.Exists(served)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(record.fullPath)!);
            File.Copy(served, record.fullPath, overwrite: true);
            record.SetDone();
        }
    }

    public sealed class RecordedMarks : IPatchStateMarks
    {
        public List<string> Calls { get; } = [];

        public void SetPatchIntegrity(bool intact) => Calls.Add($"integrity {intact}");

        public void MarkPatchCorrupted(bool corrupted) => Calls.Add($"corrupted {corrupted}");
    }
}
