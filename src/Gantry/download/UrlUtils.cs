namespace Gantry.Download;

/// <summary>URL helpers shared by the self-update and the download engine.</summary>
public static class UrlUtils
{
    private static readonly char[] Slashes = ['/', '\\'];

    /// <summary><paramref name="url"/> without its trailing slashes, one "/", and <paramref name="add"/> without its leading ones.</summary>
    public static string Combine(string url, string? add) =>
        string.IsNullOrEmpty(add) ? url : url.TrimEnd(Slashes) + "/" + add.TrimStart(Slashes);
}
