using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Runtime;
using Gantry.Tools.Build;

namespace Gantry.Bench.UI;

/// <summary>
/// An installed game for the UI benchmarks: the given UI templates built by the content builder into
/// packaged storage in a temp folder, a headless engine with the resource index and bundle manifest
/// loaded, the UI camera, and the main Lua state with every binding.
/// </summary>
internal sealed class UIBenchHost : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "gantry-bench", Guid.NewGuid().ToString("N"));

    /// <param name="templates">Template text by path below "assets/ui/" (as "bench/widgetwindow.prefab").</param>
    public UIBenchHost(IReadOnlyDictionary<string, string> templates)
    {
        FrameworkTypes.Register();
        var package = BuildContent(templates);
        Host = new HeadlessHost(new AppOptions { DocumentsFolder = Path.Combine(root, "documents"), PackageFolder = package });
        ResModule.Init();
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(package, "bundles", "android", "patch_info")))!;
        ResProviderManager.Instance!.InitWithPatchInfo(ProviderType.App, packaged);
        ResProviderManager.Instance.LinkAll(packaged);
        AssetBundleManager.Instance!.LoadManifest();
        var camera = new SceneObject("_UICamera").AddComponent<Camera>();
        camera.Orthographic = true;
        LuaModule.Instance!.PreInit();
        Lua = LuaModule.Instance.lua!;
    }

    public HeadlessHost Host { get; }

    public LuaState Lua { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private string BuildContent(IReadOnlyDictionary<string, string> templates)
    {
        var source = Path.Combine(root, "source");
        foreach (var (path, template) in templates)
        {
            var file = Path.Combine(source, "assets", "ui", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, template);
        }
        var package = Path.Combine(root, "package");
        ContentBuilder.Build(source, package, null);
        return package;
    }
}
