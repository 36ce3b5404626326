using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Resource;

namespace Gantry.Bench.UI;

/// <summary>A headless engine over a built package: the resource index linked to its packaged list, the bundle manifest loaded and a UI camera.</summary>
internal static class InstalledGame
{
    public static HeadlessHost Start(string package, string documents)
    {
        var host = new HeadlessHost(new AppOptions { DocumentsFolder = documents, PackageFolder = package });
        ResModule.Init();
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(package, "bundles", "android", "patch_info")))!;
        ResProviderManager.Instance!.InitWithPatchInfo(ProviderType.App, packaged);
        ResProviderManager.Instance.LinkAll(packaged);
        AssetBundleManager.Instance!.LoadManifest();
        var camera = new SceneObject("_UICamera").AddComponent<Camera>();
        camera.Orthographic = true;
        return host;
    }
}
