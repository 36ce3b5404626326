using Gantry.Download;
using Gantry.Resource;
using Gantry.Tests.Resource.Loaders;
using Gantry.Tools.Build;

namespace Gantry.Tests.Download;

/// <summary>
/// A small game built by the content builder, whose package holds nothing yet: every listed file
/// (the platform manifest and the bundles included) lives in patch storage, not downloaded, and
/// comes on demand from a real patch server over the built patch folder. The download engine is
/// set up as the self-update leaves it: repository URLs, the collection of patch files, the
/// on-demand job and the index's fetcher.
/// </summary>
internal sealed class OnDemandGame : IDisposable
{
    public OnDemandGame()
    {
        Repo = new PatchRepo();
        WriteSources();
        ContentBuilder.Build(Source, Path.Combine(Repo.Root, "package"), Repo.Served);
        Host = new LiveHost(Repo.Root);
        ResModule.Init();
        List = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(Repo.Root, "package", "bundles", "android", ContentBuilder.PackagedFileList)))!;
        ResProviderManager.Instance!.LinkAll(List);
        var downloads = ResDownloadManager.Instance!;
        downloads.InitRepoUrl([Repo.BaseUrl() + "repo/"]);
        downloads.InitPatchInfo(List);
        downloads.PrepareInstantJob();
        Subpackage.Instance!.Init(downloads.instantJob!);
    }

    public PatchRepo Repo { get; }

    public LiveHost Host { get; }

    public PatchInfo List { get; }

    public string Source => Path.Combine(Repo.Root, "source");

    public static ResFileInfo Entry(string file) => ResProviderManager.Instance!.GetResFileInfo(file);

    public void Dispose()
    {
        Host.Dispose();
        Repo.Dispose();
    }

    private void WriteSources()
    {
        Write("build.json", """{ "languages": ["chs"], "bundles": [ { "name": "ui/common.k", "include": ["ui/common/"] } ] }""");
        Write("assets/ui/common/bg.png", TestPng.Solid(8, 4));
        Write("assets/ui/main.prefab", """{ "root": { "name": "Main", "children": [ { "name": "Body" } ] } }""");
        Write("raw/config/readme.txt", "hello"u8.ToArray());
    }

    private void Write(string relativePath, string content) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(content));

    private void Write(string relativePath, byte[] content)
    {
        var path = Path.Combine(Source, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }
}
