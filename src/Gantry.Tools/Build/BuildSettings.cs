using Gantry.Engine.App;
using Gantry.Patch;
using Gantry.Resource;
using Newtonsoft.Json;

namespace Gantry.Tools.Build;

/// <summary>
/// The build settings file "build.json" at the top of the source folder (see docs/subsystems/resources.md).
/// Every member is optional; unknown members are an error, so a misspelt setting is not silently ignored,
/// and so is null, which the settings never mean.
/// </summary>
[JsonObject(ItemRequired = Required.DisallowNull)]
public sealed class BuildSettings
{
    public const string FileName = "build.json";

    private static readonly string[] knownLanguages = ["chs", "cht", "ja", "ko", "eng", "vi", "th", "de", "fr", "ru"];

    /// <summary>The platform name the package is for, lower case: "android" or "windows".</summary>
    public string platform { get; set; } = "android";

    /// <summary>The language codes written to "config/langs.txt".</summary>
    public List<string> languages { get; set; } = ["chs"];

    /// <summary>Assets packed together; an asset in no group gets a bundle of its own, its path plus ".k".</summary>
    public List<BundleGroup> bundles { get; set; } = [];

    /// <summary>Text-mesh font assets made from font files installed on the machine.</summary>
    public List<MachineFont> fonts { get; set; } = [];

    /// <summary>Test clips made with ffmpeg as raw files.</summary>
    public List<TestClip> clips { get; set; } = [];

    /// <summary>The patch version record, except the file list's size and MD5.</summary>
    public PatchVersion version { get; set; } = new();

    /// <summary>
    /// Points the version at one patch server (its version and resource URLs) and turns patching on,
    /// fetching the whole patch before the game starts (phase size -1) so the patch window shows it.
    /// </summary>
    public void ServeFrom(string serverUrl)
    {
        var url = serverUrl.EndsWith('/') ? serverUrl : serverUrl + "/";
        version.versionUrls = [url];
        version.resUrls = [url];
        version.appPatch = true;
        version.patchPhaseSize = -1;
    }

    /// <summary>Why a URL cannot be a patch server's (only absolute http and https URLs can), or null when it can.</summary>
    public static string? ServerUrlProblem(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0
            ? null
            : $"Option '--server' needs an http:// or https:// URL of the patch server, got '{url}'.";

    /// <summary>Reads the settings of a source folder; without a settings file every default applies.</summary>
    public static BuildSettings Read(string sourceFolder)
    {
        var path = Path.Combine(sourceFolder, FileName);
        if (!File.Exists(path)) return new BuildSettings();
        if (SpecialFiles.KindOf(path) is { } kind) throw new BuildFailedException([$"{FileName}: it is a {kind}, not a regular file"]);
        var text = File.ReadAllText(path);
        if (string.IsNullOrWhiteSpace(text)) throw new BuildFailedException([$"{FileName}: the file is empty (leave it out to take every default)"]);
        BuildSettings? settings;
        try
        {
            settings = JsonConvert.DeserializeObject<BuildSettings>(text, new JsonSerializerSettings
            {
                MissingMemberHandling = MissingMemberHandling.Error,
                ObjectCreationHandling = ObjectCreationHandling.Replace,
            });
        }
        catch (JsonException e)
        {
            throw new BuildFailedException([$"{FileName}: {e.Message}"]);
        }
        if (settings is null) throw new BuildFailedException([$"{FileName}: the settings must be a JSON object"]);
        settings.Check();
        return settings;
    }

    private void Check()
    {
        var problems = new BuildProblems();
        RefuseNullEntries(problems);
        problems.ThrowIfAny();
        if (!Enum.GetNames<AppPlatform>().Select(name => name.ToLowerInvariant()).Contains(platform))
            problems.Add($"{FileName}: \"{platform}\" is not a platform (android or windows)");
        foreach (var language in languages.Where(language => !knownLanguages.Contains(language)))
            problems.Add($"{FileName}: \"{language}\" is not a language code ({string.Join(", ", knownLanguages)})");
        foreach (var group in bundles)
        {
            if (!group.name.EndsWith(ResConfig.AssetBundleExt, StringComparison.Ordinal) || group.name != group.name.ToLowerInvariant() || !ResPath.IsSafeRelative(group.name))
                problems.Add($"{FileName}: bundle \"{group.name}\" needs a lower-case relative name ending in \".k\"");
            if (group.include.Count == 0) problems.Add($"{FileName}: bundle \"{group.name}\" includes nothing");
        }
        foreach (var font in fonts)
        {
            if (!font.asset.EndsWith(".asset", StringComparison.Ordinal) || font.asset != font.asset.ToLowerInvariant() || !ResPath.IsSafeRelative(font.asset))
                problems.Add($"{FileName}: font asset \"{font.asset}\" needs a lower-case relative path ending in \".asset\"");
            if (font.file.Length == 0 || font.file.IndexOfAny(['/', '\\']) >= 0 || font.file.Contains("..", StringComparison.Ordinal))
                problems.Add($"{FileName}: font file \"{font.file}\" must be a plain file name");
            if (font.face < 0) problems.Add($"{FileName}: font \"{font.asset}\" has a negative face");
        }
        foreach (var problem in clips.SelectMany(clip => clip.Problems())) problems.Add($"{FileName}: {problem}");
        RefuseUnsafeVersionNames(problems);
        RefuseRepeats(problems, "clip", clips, clip => clip.raw);
        RefuseRepeats(problems, "bundle", bundles, group => group.name);
        RefuseRepeats(problems, "font asset", fonts, font => font.asset);
        problems.ThrowIfAny();
    }

    private void RefuseNullEntries(BuildProblems problems)
    {
        (string Name, IEnumerable<object?> Entries)[] lists =
        [
            ("languages", languages), ("bundles", bundles), ("fonts", fonts), ("clips", clips),
            .. bundles.Select(group => ($"bundle \"{group?.name}\" include", (IEnumerable<object?>)(group?.include ?? []))),
            .. clips.Select(clip => ($"clip \"{clip?.raw}\" colours", (IEnumerable<object?>)(clip?.colours ?? []))),
        ];
        foreach (var (name, _) in lists.Where(list => list.Entries.Contains(null)))
            problems.Add($"{FileName}: the {name} list holds null");
    }

    // The version's folder and name parts become paths of the patch folder and of the server's URLs.
    private void RefuseUnsafeVersionNames(BuildProblems problems)
    {
        if (!string.IsNullOrEmpty(version.versionPath) && !ResPath.IsSafeRelative(version.versionPath))
            problems.Add($"{FileName}: version path \"{version.versionPath}\" needs a relative path without \"..\"");
        foreach (var (name, value) in new[] { ("spMark", version.spMark), ("postfix", version.postfix) })
        {
            if (!string.IsNullOrEmpty(value) && (value.Contains('/') || !ResPath.IsSafeRelative(value)))
                problems.Add($"{FileName}: version {name} \"{value}\" must be a plain name");
        }
    }

    private static void RefuseRepeats<T>(BuildProblems problems, string what, IEnumerable<T> items, Func<T, string> name)
    {
        foreach (var repeated in items.GroupBy(name).Where(same => same.Count() > 1).Select(same => same.Key))
            problems.Add($"{FileName}: {what} \"{repeated}\" is given twice");
    }
}
