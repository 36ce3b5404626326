using Gantry.Runtime;
using Gantry.Tools.Build;

namespace Gantry.Tests.Startup;

/// <summary>Builds the sample game (samples/demo) with the content builder, optionally with some of its source files replaced.</summary>
internal static class DemoSample
{
    public static string SourceFolder { get; } = FindSource();

    /// <summary>
    /// Copies the sample's sources below <paramref name="root"/>, writes the replacements (source
    /// paths relative to the sample, "/" separated; null deletes the file) and builds the package
    /// into root/package (and a patch server's folder into <paramref name="patchFolder"/> when given).
    /// </summary>
    public static string Build(string root, IReadOnlyDictionary<string, string?>? replacements = null, string? patchFolder = null)
    {
        var source = Path.Combine(root, "source");
        CopyFolder(SourceFolder, source);
        foreach (var (relativePath, content) in replacements ?? new Dictionary<string, string?>())
        {
            var path = Path.Combine(source, relativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (content is null) File.Delete(path);
            else File.WriteAllText(path, content);
        }
        var package = Path.Combine(root, "package");
        FrameworkTypes.Register();
        ContentBuilder.Build(source, package, patchFolder);
        return package;
    }

    /// <summary>The sample's settings file with the version and resource URLs pointing at <paramref name="serverUrl"/>.</summary>
    public static string SettingsWithServer(string serverUrl, bool appPatch = false, int lcr = 1) =>
        File.ReadAllText(Path.Combine(SourceFolder, "build.json"))
            .Replace("http://127.0.0.1:1/", serverUrl, StringComparison.Ordinal)
            .Replace("\"appPatch\": false", $"\"appPatch\": {(appPatch ? "true" : "false")}", StringComparison.Ordinal)
            .Replace("\"lcr\": 1,", $"\"lcr\": {lcr},", StringComparison.Ordinal);

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string FindSource()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "demo");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("samples/demo was not found above " + AppContext.BaseDirectory);
    }
}
