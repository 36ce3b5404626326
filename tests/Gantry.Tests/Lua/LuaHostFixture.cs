using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Resource;

namespace Gantry.Tests.Lua;

/// <summary>
/// An installed game in a temporary folder: code packs in packaged storage, listed in the packaged
/// file list that the resource index links, a headless engine stepped by hand, and the lines the
/// engine logged during the test.
/// </summary>
public sealed class LuaHostFixture : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"));
    private readonly PatchInfo packaged = new();

    public LuaHostFixture()
    {
        Host = new HeadlessHost(new AppOptions
        {
            DocumentsFolder = Path.Combine(root, "documents"),
            PackageFolder = Path.Combine(root, "package"),
        });
        Log = EngineLog.Capture();
        ResModule.Init();
        Index = ResProviderManager.Instance!;
        Module = LuaModule.Instance!;
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public ResProviderManager Index { get; }

    public LuaModule Module { get; }

    public LuaState Lua => Module.lua!;

    /// <summary>Patch storage: "bundles/android" below the documents folder.</summary>
    public string PatchStorage => Path.Combine(root, "documents", "bundles", "android");

    public IEnumerable<string> Errors => Log.Errors.Select(e => e.Message);

    /// <summary>Writes a code pack (a combined file) into packaged storage and lists it; call <see cref="IndexPacks"/> after the last one.</summary>
    public void AddPack(string resourcePath, params (string Entry, string Source)[] entries)
    {
        var sources = Path.Combine(root, "sources", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(sources);
        var files = entries.Select((entry, i) =>
        {
            var source = Path.Combine(sources, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllText(source, entry.Source);
            return (source, entry.Entry);
        }).ToList();
        AddPackagedFile(resourcePath, path => FileUtils.ZipToCombinedFile(files, path));
    }

    /// <summary>Writes any file into packaged storage and lists it.</summary>
    public void AddPackagedFile(string resourcePath, Action<string> write)
    {
        var path = Path.Combine(root, "package", "bundles", "android", resourcePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        write(path);
        packaged.AddItem(resourcePath, new PatchInfoItem(MD5Digest.Parse(MD5Utils.CalculateFileMD5(path)!), new FileInfo(path).Length));
    }

    /// <summary>Links every listed pack into the resource index, in the order they were added.</summary>
    public void IndexPacks()
    {
        Index.InitWithPatchInfo(ProviderType.App, packaged);
        Index.LinkAll(packaged);
    }

    /// <summary>Indexes the packs, then creates and starts the main state as the game phase does.</summary>
    public void StartMain()
    {
        IndexPacks();
        Module.PreInit();
        Module.Init();
    }

    /// <summary>A state prepared like the host's, with no scripts run.</summary>
    public LuaState PreparedState()
    {
        Module.PreInit();
        return Lua;
    }

    public object? Eval(string expression) => Lua.DoString("return " + expression).FirstOrDefault();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open after a failed test; the system cleans its temporary folder.
        }
    }
}
