using Gantry.Formats;

namespace Gantry.Util;

/// <summary>
/// The folders that file operations reachable from scripts may touch: the documents, temp and
/// package folders. Only the temp folder is known before start-up, which replaces the list once
/// the application folders are known.
/// </summary>
public static class StorageRoots
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    // Swapped whole, so worker threads that check paths always see a complete list.
    private static volatile string[] roots = [Normalize(Path.GetTempPath())];

    // Roots of one execution flow (and the tasks it starts), set by Scope: parallel engines in
    // tests, or a tool working on its own folders, keep their own without touching the process's.
    private static readonly AsyncLocal<string[]?> scopedRoots = new();

    public static IReadOnlyList<string> Allowed => scopedRoots.Value ?? roots;

    /// <summary>Replaces the allowed roots.</summary>
    public static void Set(params string[] folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        roots = folders.Select(Normalize).ToArray();
    }

    /// <summary>Replaces the allowed roots for the calling execution flow only, until disposed.</summary>
    public static IDisposable Scope(params string[] folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var outer = scopedRoots.Value;
        scopedRoots.Value = folders.Select(Normalize).ToArray();
        return new ScopeEnd(() => scopedRoots.Value = outer);
    }

    /// <summary>
    /// True when the path has no ".." segment and its full path lies inside one of the roots.
    /// A relative path counts from the current folder, so it passes only when that is inside a root.
    /// </summary>
    public static bool Admits(string? path) => AdmitsWithin(path, Allowed);

    /// <summary>The same test as <see cref="Admits"/> against one folder instead of the roots.</summary>
    public static bool AdmitsWithin(string? path, string folder) => AdmitsWithin(path, [Normalize(folder)]);

    private static bool AdmitsWithin(string? path, IReadOnlyList<string> folders)
    {
        if (string.IsNullOrEmpty(path) || HasParentSegment(path))
        {
            return false;
        }

        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }

        return folders.Any(root => IsInside(fullPath, root));
    }

    /// <summary>
    /// Passes when every path is admitted; otherwise writes an error line naming the operation and
    /// the refused path.
    /// </summary>
    internal static bool Check(string operation, params string?[] paths)
    {
        foreach (var path in paths)
        {
            if (!Admits(path))
            {
                UtilLog.Error($"{operation}: refused path \"{path}\": it has a \"..\" segment or lies outside the storage roots");
                return false;
            }
        }

        return true;
    }

    /// <summary>True when a segment between slashes or backslashes is "..".</summary>
    internal static bool HasParentSegment(string path) =>
        path.Split(FileUtils.kSlashs).Any(segment => segment == "..");

    private static bool IsInside(string fullPath, string root)
    {
        if (fullPath.Equals(root, PathComparison))
        {
            return true;
        }

        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(prefix, PathComparison);
    }

    private static string Normalize(string folder) =>
        Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    private sealed class ScopeEnd(Action end) : IDisposable
    {
        private Action? end = end;

        public void Dispose() => Interlocked.Exchange(ref end, null)?.Invoke();
    }
}
