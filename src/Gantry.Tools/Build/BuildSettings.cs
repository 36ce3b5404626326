using Gantry.Engine.App;
using Gantry.Patch;
using Gantry.Resource;
using Newtonsoft.Json;

namespace Gantry.Tools.Build;

/// <summary>
/// The build settings file "build.json" at the top of the source folder (see docs/subsystems/resources.md).
/// Every member is optional; unknown members are an error, so a misspelt setting is not silently ignored.
/// </summary>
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

    /// <summary>Reads the settings of a source folder; without a settings file every default applies.</summary>
    public static BuildSettings Read(string sourceFolder)
    {
        var path = Path.Combine(sourceFolder, FileName);
        if (!File.Exists(path)) return new BuildSettings();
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
        RefuseRepeats(problems, "clip", clips, clip => clip.raw);
        RefuseRepeats(problems, "bundle", bundles, group => group.name);
        RefuseRepeats(problems, "font asset", fonts, font => font.asset);
        problems.ThrowIfAny();
    }

    private static void RefuseRepeats<T>(BuildProblems problems, string what, IEnumerable<T> items, Func<T, string> name)
    {
        foreach (var repeated in items.GroupBy(name).Where(same => same.Count() > 1).Select(same => same.Key))
            problems.Add($"{FileName}: {what} \"{repeated}\" is given twice");
    }
}
