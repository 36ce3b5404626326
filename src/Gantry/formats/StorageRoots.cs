using Gantry.Util;
using Gantry.Formats;

namespace Gantry.Formats;

/// <summary>
/// The folders that file operations reachable from scripts may touch: the documents, temp and
/// package folders. Only the temp folder is known before start-up, which replaces the list once
/// the application folders are known. The temp root is a folder of the game's own inside the
/// system temp folder, never the system temp folder itself, which other programs share.
/// </summary>
public static class StorageRoots
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static readonly Lazy<string> tempFolder = new(MakeTempFolder);

    // Swapped whole, so worker threads that check paths always see a complete list.
    private static volatile string[] roots = [TempFolder];

    /// <summary>The game's temp folder: made, readable by this user only, on first use; removed when the process ends.</summary>
    public static string TempFolder => tempFolder.Value;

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
    /// True when the path has no ".." segment and its full path, with every link on the way
    /// resolved, lies inside one of the roots: a link inside a root that leads outside is refused
    /// like "..". A relative path counts from the current folder, so it passes only when that is
    /// inside a root.
    /// </summary>
    public static bool Admits(string? path) => Resolve(path) is { } resolved && Allowed.Any(root => IsInside(resolved, root));

    /// <summary>
    /// The test for deleting, emptying or moving away: <see cref="Admits"/>, and the path is not a
    /// root itself, which can be listed but never emptied or deleted.
    /// </summary>
    public static bool AdmitsChange(string? path) =>
        Resolve(path) is { } resolved && Allowed.Any(root => IsInside(resolved, root) && !resolved.Equals(root, PathComparison));

    /// <summary>The same test as <see cref="Admits"/> against one folder instead of the roots.</summary>
    public static bool AdmitsWithin(string? path, string folder) => Resolve(path) is { } resolved && IsInside(resolved, Normalize(folder));

    /// <summary>
    /// Passes when every path is admitted; otherwise writes an error line naming the operation and
    /// the refused path.
    /// </summary>
    internal static bool Check(string operation, params string?[] paths) => Check(operation, Admits, "", paths);

    /// <summary>The check of <see cref="Check(string, string?[])"/> for paths to delete, empty or move away.</summary>
    internal static bool CheckChange(string operation, params string?[] paths) =>
        Check(operation, AdmitsChange, " or is a storage root itself", paths);

    private static bool Check(string operation, Func<string?, bool> test, string otherReason, string?[] paths)
    {
        foreach (var path in paths)
        {
            if (!test(path))
            {
                UtilLog.Error($"{operation}: refused path \"{path}\": it has a \"..\" segment or lies outside the storage roots{otherReason}");
                return false;
            }
        }

        return true;
    }

    /// <summary>The full path with every link resolved; null for an empty or malformed path, one with "..", or a link loop.</summary>
    private static string? Resolve(string? path)
    {
        if (string.IsNullOrEmpty(path) || HasParentSegment(path))
        {
            return null;
        }

        try
        {
            return ResolveLinks(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Walks the path a segment at a time as the system does, replacing each link (even one that
    /// leads nowhere yet, since writing through it would create its target) by where it points.
    /// </summary>
    private static string? ResolveLinks(string fullPath)
    {
        const int MaxLinks = 40;
        var root = Path.GetPathRoot(fullPath) ?? "";
        var pending = new List<string>(Segments(fullPath[root.Length..]));
        var resolved = root;
        var links = 0;
        while (pending.Count > 0)
        {
            var segment = pending[0];
            pending.RemoveAt(0);
            if (segment == ".") continue;
            if (segment == "..")
            {
                resolved = Path.GetDirectoryName(resolved) ?? root;
                continue;
            }

            var next = Path.Combine(resolved, segment);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                resolved = next;
                continue;
            }

            if (++links > MaxLinks) return null;
            if (Path.IsPathRooted(target))
            {
                resolved = Path.GetPathRoot(target) ?? root;
                target = target[resolved.Length..];
            }
            pending.InsertRange(0, Segments(target));
        }

        return Path.TrimEndingDirectorySeparator(resolved);
    }

    private static string[] Segments(string path) =>
        path.Split(Path.DirectorySeparatorChar == '/' ? ['/'] : ['/', '\\'], StringSplitOptions.RemoveEmptyEntries);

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

    /// <summary>A new empty file in <see cref="TempFolder"/>, for a script's os.tmpname.</summary>
    public static string NewTempFile()
    {
        var path = Path.Combine(TempFolder, "tmp" + Path.GetRandomFileName());
        using (new FileStream(path, FileMode.CreateNew)) { }
        return path;
    }

    private static string MakeTempFolder()
    {
        var folder = Directory.CreateTempSubdirectory("gantry-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteQuietly(folder);
        return Normalize(folder);
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // Roots are compared with link-free paths, so they are resolved too.
    private static string Normalize(string folder) =>
        ResolveLinks(Path.GetFullPath(folder)) ?? Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    private sealed class ScopeEnd(Action end) : IDisposable
    {
        private Action? end = end;

        public void Dispose() => Interlocked.Exchange(ref end, null)?.Invoke();
    }
}
