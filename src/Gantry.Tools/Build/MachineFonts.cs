using System.Text;
using Gantry.Engine.Assets;
using Gantry.Engine.Fonts;

namespace Gantry.Tools.Build;

/// <summary>
/// Imports the font assets that "build.json" makes from the machine's font files: each file once,
/// as the font "ui/fonts/files/" + its lower-case name, and each font asset as a data asset naming
/// that font and its face.
/// </summary>
public static class MachineFonts
{
    public const string FontFolder = "ui/fonts/files/";

    public static IReadOnlyList<ImportedAsset> Import(IReadOnlyList<MachineFont> fonts)
    {
        var problems = new BuildProblems();
        var imported = new List<ImportedAsset>();
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var font in fonts)
        {
            var fontPath = FontFolder + font.file.ToLowerInvariant();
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
