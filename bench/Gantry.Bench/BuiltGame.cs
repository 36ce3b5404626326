using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Tools.Build;

namespace Gantry.Bench;

/// <summary>Builds a game's sources into a package beside them and boots it headless with the resource index and the bundle manifest read.</summary>
internal static class BuiltGame
{
    public static HeadlessHost Start(string root, string source)
    {
        var package = Path.Combine(root, "package");
        ContentBuilder.Build(source, package);
        var host = new HeadlessHost(new AppOptions { DocumentsFolder = Path.Combine(root, "documents"), PackageFolder = package });
        ResModule.Init();
        var index = ResProviderManager.Instance!;
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(package, "bundles", "android", ContentBuilder.PackagedFileList)))!;
        index.InitWithPatchInfo(ProviderType.App, packaged);
        index.LinkAll(packaged);
        AssetBundleManager.Instance!.LoadManifest();
        return host;
    }
}
