using System.Security.Cryptography;
using System.Text;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Runtime;
using Gantry.Tests.Startup;

namespace Gantry.Tests.Serialization;

/// <summary>
/// Every template and data asset of the sample game, read and written back, gives the written form
/// recorded in Fixtures/sample-assets-read-back.md5: a reader that reads any value differently
/// (a number, a reference, a default) changes the written bytes. After a change to the sample's
/// assets, set GANTRY_WRITE_FIXTURES=1 to record their written forms again.
/// </summary>
public class SampleAssetsReadBackTests
{
    private const string RecordName = "sample-assets-read-back.md5";
    private static readonly string[] StoredKinds = [".prefab", ".asset", ".playable", ".unity"];

    [Fact]
    public void Every_sample_template_and_data_asset_reads_back_to_its_recorded_written_form()
    {
        FrameworkTypes.Register();
        using var host = new HeadlessHost();
        var assets = Path.Combine(DemoSample.SourceFolder, "assets");
        var actual = Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories)
            .Where(file => StoredKinds.Contains(Path.GetExtension(file)))
            .Select(file => Path.GetRelativePath(assets, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .Select(path => $"{Md5(WrittenBack(Path.Combine(assets, path), path))}  {path}")
            .ToArray();
        if (Environment.GetEnvironmentVariable("GANTRY_WRITE_FIXTURES") == "1")
            File.WriteAllLines(Path.Combine(Lua.ScriptApiPageTests.RepositoryRoot(), "tests", "Gantry.Tests", "Fixtures", RecordName), actual);
        var recorded = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", RecordName));
        Assert.Equal(recorded, actual);
    }

    private static string WrittenBack(string file, string path)
    {
        var json = File.ReadAllText(file);
        var resolver = new StandInResolver();
        return Path.GetExtension(file) is ".asset" or ".playable"
            ? DataAssetWriter.Write(DataAssetReader.Read(json, path, resolver), resolver)
            : TemplateWriter.Write(TemplateReader.Read(json, path, resolver), resolver);
    }

    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Gives every asset path a stand-in of the asked type, so references are written back with their paths.</summary>
    private sealed class StandInResolver : IAssetResolver
    {
        private readonly Dictionary<EngineObject, string> paths = new(ReferenceEqualityComparer.Instance);

        public EngineObject? Load(string path, Type assetType)
        {
            if (assetType.IsAbstract || assetType.GetConstructor(Type.EmptyTypes) is null) return null;
            var standIn = (EngineObject)Activator.CreateInstance(assetType)!;
            paths[standIn] = path;
            return standIn;
        }

        public string? PathOf(EngineObject asset) => paths.GetValueOrDefault(asset);
    }
}
