namespace Gantry.Engine.Fonts;

/// <summary>
/// Finds a font file with CJK glyphs on the machine. The preferred file comes first; after it the
/// usual Debian font folders are searched for known CJK families, then for any font that has
/// the ideograph 中, so that Chinese text never silently renders as empty boxes.
/// </summary>
public static class FontLocator
{
    public const string PreferredPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    private static readonly string[] KnownCjkFileNames =
    [
        "wqy-microhei.ttc", "wqy-zenhei.ttc", "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf",
        "NotoSerifCJK-Regular.ttc", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf",
    ];

    public static IReadOnlyList<string> SearchFolders { get; } =
    [
        "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
    ];

    /// <summary>Path of a CJK-capable font; throws <see cref="FontNotFoundException"/> when there is none.</summary>
    public static string FindCjkFont()
    {
        if (File.Exists(PreferredPath)) return PreferredPath;
        var candidates = FontFiles().ToList();
        var known = candidates.FirstOrDefault(path =>
            KnownCjkFileNames.Contains(Path.GetFileName(path), StringComparer.OrdinalIgnoreCase));
        if (known is not null) return known;
        var anyWithCjk = candidates.FirstOrDefault(HasCjkGlyph);
        return anyWithCjk ?? throw new FontNotFoundException(PreferredPath, SearchFolders);
    }

    /// <summary>The installed font file of that name (any case) in the search folders, or null.</summary>
    public static string? FindInstalled(string fileName) =>
        SearchFolders.Where(Directory.Exists)
            .SelectMany(SafeEnumerate)
            .Where(path => string.Equals(Path.GetFileName(path), fileName, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();

    private static IEnumerable<string> FontFiles() =>
        SearchFolders.Where(Directory.Exists)
            .SelectMany(folder => SafeEnumerate(folder))
            .Where(path => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
                           || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
            .OrderBy(path => path, StringComparer.Ordinal);

    private static IEnumerable<string> SafeEnumerate(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder, "*", new EnumerationOptions
            {
                RecurseSubdirectories = true, IgnoreInaccessible = true,
            }).ToList();
        }
        catch (IOException)
        {
            return [];
        }
    }

    private static bool HasCjkGlyph(string path)
    {
        try
        {
            return FontFace.Load(path).HasGlyph('中');
        }
        catch (InvalidDataException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
