using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Resource;
using Gantry.Tests.Util;
using Gantry.Tools.Build;

namespace Gantry.Tests.Formats.Hls;

/// <summary>
/// A package whose raw files are the ffmpeg playlists and segments under "video/NAME/", built by
/// the content builder and booted headless with the index linked to the packaged list. More
/// raw files can be written before the build.
/// </summary>
public sealed class HlsGame : IDisposable
{
    private static readonly string[] Videos = ["plain", "short", "single", "encrypted", "encrypted2"];
    private readonly TempFolder root = new();

    public HlsGame(HlsMaterial material, params (string Path, string Text)[] rawFiles)
    {
        foreach (var video in Videos)
        {
            foreach (var file in Directory.GetFiles(material[video]).Where(file => IsShipped(video, file)))
                root.Write($"source/raw/video/{video}/{Path.GetFileName(file)}", File.ReadAllBytes(file));
        }

        foreach (var (path, text) in rawFiles) root.Write("source/raw/" + path, text);
        ContentBuilder.Build(root["source"], root["package"]);
        Host = new HeadlessHost(new AppOptions { DocumentsFolder = Documents, PackageFolder = root["package"] });
        ResModule.Init();
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(root["package"], "bundles", "android", ContentBuilder.PackagedFileList)))!;
        Index.InitWithPatchInfo(ProviderType.App, packaged);
        Index.LinkAll(packaged);
    }

    public HeadlessHost Host { get; }

    public string Documents => root["documents"];

    public ResProviderManager Index => ResProviderManager.Instance!;

    public void Dispose()
    {
        Host.Dispose();
        root.Dispose();
    }

    private static bool IsShipped(string video, string file) =>
        Path.GetExtension(file) is ".ts" or ".key" || Path.GetFileName(file) == video + ".m3u8";
}
