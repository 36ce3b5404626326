using System.Text;
using Gantry.Engine.Assets;
using Gantry.Engine.Fonts;

namespace Gantry.Tools.Build;

/// <summary>
/// Imports the font assets that "build.json" makes from the machine's font files: each file once,
/// as the font "ui/fonts/files/" + its lower-case name, and each font asset as a data asset naming
/// that font and its face. Neither may take the path of an asset source.
/// </summary>
public static class MachineFonts
{
    public const string FontFolder = "ui/fonts/files/";

    public static IReadOnlyList<ImportedAsset> Import(IReadOnlyList<MachineFont> fonts, IReadOnlyList<ImportedAsset> sources)
    {
        var problems = new BuildProblems();
        var imported = new List<ImportedAsset>();
        var files = new HashSet<string>(StringComparer.Ordinal);
        var taken = sources.Select(source => source.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var font in fonts)
        {
            var fontPath = FontFolder + font.file.ToLowerInvariant();
            foreach (var clash in new[] { font.asset, fontPath }.Where(taken.Contains))
                problems.Add($"{BuildSettings.FileName}: font \"{font.asset}\" would make assets/{clash}, which is also an asset source");
            if (files.Add(fontPath))
            {
                if (FontLocator.FindInstalled(font.file) is { } file) imported.Add(new ImportedAsset(fontPath, AssetKind.Font, File.ReadAllBytes(file), null, []));
                else problems.Add($"{BuildSettings.FileName}: font file \"{font.file}\" is not installed under {string.Join(", ", FontLocator.SearchFolders)} (Debian: fonts-noto-cjk, fonts-wqy-microhei)");
            }
            var json = $$"""{ "type": "TextMeshFontAsset", "fields": { "font": { "asset": "{{fontPath}}" }, "faceIndex": {{font.face}} } }""";
            imported.Add(new ImportedAsset(font.asset, AssetKind.Data, Encoding.UTF8.GetBytes(json), null, [fontPath]));
        }
        problems.ThrowIfAny();
        return imported;
    }
}
