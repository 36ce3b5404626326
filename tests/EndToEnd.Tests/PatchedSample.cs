using System.Text.Json;
using Gantry.Patch;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>
/// Version 1 of the sample, patching from a server, and version 2 in that server's folder: version 2
/// adds a raw file of a chosen size, so its download is long, and its game entry logs a line and leaves
/// the patch window up, so the end of the download stays on screen.
/// </summary>
internal sealed class PatchedSample
{
    public const string NewEntryLine = "Demo v2: GameEntry.OnGameStart, the patch window left up";
    private const string OldEntry = """
            Debug.Log("Demo: GameEntry.OnGameStart luaCode=" .. tostring(luaCode))
            PatchCanvas.Instance:Close()
            MainWindow.Open()
        """;

    private PatchedSample(string package, string data, string largeFile)
    {
        Package = package;
        Data = data;
        LargeFile = largeFile;
    }

    /// <summary>Version 1's package folder.</summary>
    public string Package { get; }

    /// <summary>A documents folder whose preferences download a patch of this size without asking (and hold the preferences given).</summary>
    public string Data { get; }

    /// <summary>The added file's path on the server ("/repo/...").</summary>
    public string LargeFile { get; }

    /// <summary>Builds both versions below <paramref name="folder"/>, version 2's patch folder into <paramref name="served"/>.</summary>
    public static PatchedSample Build(string folder, string serverUrl, string served, int largeFileBytes, IReadOnlyDictionary<string, long>? preferences = null)
    {
        var entry = File.ReadAllText(Path.Combine(DemoSample.SourceFolder, "lua", "GameEntry.lua"));
        if (!entry.Contains(OldEntry, StringComparison.Ordinal)) throw new InvalidOperationException("the sample's GameEntry.lua no longer opens its main window as this fixture expects");
        var package = DemoSample.Build(Path.Combine(folder, "v1"), new Dictionary<string, string?> { ["build.json"] = Settings(serverUrl, 1) });
        DemoSample.Build(Path.Combine(folder, "v2"), new Dictionary<string, string?>
        {
            ["build.json"] = Settings(serverUrl, 2),
            ["lua/GameEntry.lua"] = entry.Replace(OldEntry, $"    Debug.Log(\"{NewEntryLine}\")", StringComparison.Ordinal),
            ["raw/large.txt"] = PrintableNoise(largeFileBytes),
        }, served);
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var stored = new Dictionary<string, long>(preferences ?? new Dictionary<string, long>()) { [PatchSetting.PatchAutoDownloadSizeWIFIKey] = 2L * largeFileBytes + 100_000_000 };
        File.WriteAllText(Path.Combine(data, "playerprefs.json"), JsonSerializer.Serialize(stored));
        var largest = Directory.EnumerateFiles(Path.Combine(served, "repo"), "*", SearchOption.AllDirectories).MaxBy(path => new FileInfo(path).Length)!;
        return new PatchedSample(package, data, "/" + Path.GetRelativePath(served, largest).Replace('\\', '/'));
    }

    /// <summary>Build settings of a version that patches from the server, the whole patch in one phase.</summary>
    public static string Settings(string serverUrl, int lcr) =>
        DemoSample.SettingsWithServer(serverUrl, appPatch: true, lcr).Replace("\"appPatch\": true", "\"appPatch\": true, \"patchPhaseSize\": -1", StringComparison.Ordinal);

    // Letters from a seeded generator: the same file every run, and one a patch stores at full size.
    public static string PrintableNoise(int length)
    {
        var random = new Random(55);
        return string.Create(length, random, (chars, generator) =>
        {
            for (var i = 0; i < chars.Length; i++) chars[i] = (char)('a' + generator.Next(26));
        });
    }
}
