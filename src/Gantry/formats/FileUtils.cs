using System.Text.RegularExpressions;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.Formats;

/// <summary>
/// The framework's file-system facade. Every operation scripts can reach works only inside
/// <see cref="StorageRoots"/>: a refused path is logged and the operation does nothing.
/// </summary>
[LuaExport]
public static partial class FileUtils
{
    public static readonly char[] kSlashs = ['\\', '/'];

    public static string CombinePath(string? path1, string? path2) => Path.Combine(path1 ?? "", path2 ?? "");

    public static string[] GetFilesName(string path) =>
        Admitted(nameof(GetFilesName), path)
            ? Directory.GetFiles(Path.GetFullPath(path))
            : [];

    public static string[] GetLuaFiles(string rootPath) =>
        Admitted(nameof(GetLuaFiles), rootPath)
            ? Directory.GetFiles(Path.GetFullPath(rootPath), "*.lua", SearchOption.AllDirectories)
            : [];

    public static bool Exists(string path, bool isDir) =>
        Admitted(nameof(Exists), path) && (isDir ? Directory.Exists(path) : File.Exists(path));

    /// <summary>Length in bytes, or -1 when there is no such file.</summary>
    public static long GetFileSize(string path)
    {
        if (!Admitted(nameof(GetFileSize), path))
        {
            return -1;
        }

        var file = new FileInfo(path);
        return file.Exists ? file.Length : -1;
    }

    /// <summary>
    /// Copies src over dst, creating dst's folder. With skipIfSame a target of the same length and
    /// last-write time counts as already copied.
    /// </summary>
    public static void CopyFile(string src, string dst, bool skipIfSame)
    {
        if (Admitted(nameof(CopyFile), src, dst))
        {
            CopyAdmittedFile(src, dst, skipIfSame);
        }
    }

    /// <summary>Copies every file below src to the same relative place below dst.</summary>
    public static void CopyFolder(string src, string dst, bool skipIfSame)
    {
        if (!Admitted(nameof(CopyFolder), src, dst) || !Directory.Exists(src))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(src, "*.*", SearchOption.AllDirectories))
        {
            var relativePath = file[src.Length..].TrimStart(kSlashs);
            CopyAdmittedFile(file, CombinePath(dst, relativePath), skipIfSame);
        }
    }

    /// <summary>Moves src onto dst, replacing dst; nothing happens when src is missing.</summary>
    public static void MoveFile(string src, string dst)
    {
        if (!AdmittedChange(nameof(MoveFile), src, dst) || !File.Exists(src))
        {
            return;
        }

        CreateParentFolder(dst);
        File.Move(src, dst, overwrite: true);
    }

    /// <summary>
    /// Moves a file or a folder to a path that is still free. False when nothing was moved: a path
    /// is empty or refused, oldPath does not exist, or newPath is already taken.
    /// </summary>
    public static bool MoveFileOrDirectory(string oldPath, string newPath)
    {
        if (string.IsNullOrEmpty(oldPath) || string.IsNullOrEmpty(newPath)
            || !AdmittedChange(nameof(MoveFileOrDirectory), oldPath, newPath)
            || File.Exists(newPath) || Directory.Exists(newPath))
        {
            return false;
        }

        if (File.Exists(oldPath))
        {
            File.Move(oldPath, newPath);
            return true;
        }

        if (Directory.Exists(oldPath))
        {
            Directory.Move(oldPath, newPath);
            return true;
        }

        return false;
    }

    /// <summary>Deletes the file if it exists. Never raises: a failed delete is only logged.</summary>
    public static void DelFile(string path)
    {
        try
        {
            if (AdmittedChange(nameof(DelFile), path) && File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            UtilLog.Error($"{nameof(FileUtils)}.{nameof(DelFile)}: could not delete \"{path}\": {e.Message}");
        }
    }

    public static void DelDirectory(string path)
    {
        if (AdmittedChange(nameof(DelDirectory), path) && Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>Deletes everything inside the folder and keeps the folder.</summary>
    public static void EmptyDirectory(string path)
    {
        if (!AdmittedChange(nameof(EmptyDirectory), path) || !Directory.Exists(path))
        {
            return;
        }

        var folder = new DirectoryInfo(path);

        foreach (var file in folder.GetFiles())
        {
            file.Delete();
        }

        foreach (var subfolder in folder.GetDirectories())
        {
            subfolder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Appends the files whose full path ends with suffix (case-sensitive): those of the folder
    /// first, then, when isSubcatalog, those of each subfolder in turn.
    /// </summary>
    public static void GetFiles(string path, string suffix, List<FileInfo> fileList, bool isSubcatalog)
    {
        if (Admitted(nameof(GetFiles), path))
        {
            CollectFiles(new DirectoryInfo(Path.GetFullPath(path)), suffix, fileList, isSubcatalog);
        }
    }

    /// <summary>
    /// Blanks every line that one of the patterns matches, keeping the line count. True when a line
    /// was blanked and the file rewritten; false leaves the file untouched.
    /// </summary>
    public static bool RemoveLinesInFile(string path, IEnumerable<string> regexsToRemove)
    {
        if (!Admitted(nameof(RemoveLinesInFile), path) || !File.Exists(path))
        {
            return false;
        }

        var patterns = regexsToRemove.Select(pattern => new Regex(pattern)).ToArray();
        var lines = File.ReadAllLines(path);
        var changed = false;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > 0 && patterns.Any(pattern => pattern.IsMatch(lines[i])))
            {
                lines[i] = "";
                changed = true;
            }
        }

        if (changed)
        {
            File.WriteAllLines(path, lines);
        }

        return changed;
    }

    /// <summary>a/b.txt with the suffix _x gives a/b_x.txt.</summary>
    public static string AddFileNameSuffix(string filePath, string suffix) =>
        CombinePath(
            Path.GetDirectoryName(filePath),
            Path.GetFileNameWithoutExtension(filePath) + suffix + Path.GetExtension(filePath));

    /// <summary>Writes the text as UTF-8, creating the file's folder. Not reachable from scripts.</summary>
    [LuaHide]
    public static void WriteAllText(string path, string content)
    {
        CreateParentFolder(path);
        File.WriteAllText(path, content);
    }

    /// <summary>Showing a file in the system's file browser is an editor action; on the device it does nothing.</summary>
    public static void RevealInFinder(string path)
    {
    }

    private static bool Admitted(string operation, params string?[] paths) =>
        StorageRoots.Check($"{nameof(FileUtils)}.{operation}", paths);

    // A storage root can be listed and written into, but never deleted, emptied or moved away.
    private static bool AdmittedChange(string operation, params string?[] paths) =>
        StorageRoots.CheckChange($"{nameof(FileUtils)}.{operation}", paths);

    private static void CopyAdmittedFile(string src, string dst, bool skipIfSame)
    {
        var source = new FileInfo(src);
        if (!source.Exists)
        {
            return;
        }

        var target = new FileInfo(dst);
        if (skipIfSame && target.Exists && target.Length == source.Length
            && target.LastWriteTimeUtc == source.LastWriteTimeUtc)
        {
            return;
        }

        CreateParentFolder(dst);
        source.CopyTo(dst, overwrite: true);
    }

    private static void CollectFiles(DirectoryInfo folder, string suffix, List<FileInfo> fileList, bool isSubcatalog)
    {
        var files = folder.GetFiles();
        var subfolders = folder.GetDirectories();
        foreach (var file in files.Where(file => file.FullName.EndsWith(suffix, StringComparison.Ordinal)))
        {
            fileList.Add(file);
            UtilLog.Info(file.FullName);
        }

        if (!isSubcatalog)
        {
            return;
        }

        // A linked folder may point back up the tree or out of the storage roots.
        foreach (var subfolder in subfolders.Where(subfolder => subfolder.LinkTarget is null))
        {
            CollectFiles(subfolder, suffix, fileList, isSubcatalog);
        }
    }

    private static void CreateParentFolder(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }
}
