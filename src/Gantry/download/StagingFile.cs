namespace Gantry.Download;

/// <summary>
/// Opens the files a download writes so that no write goes through a symbolic link: a link at the
/// name (which could lead to any file the user can write) is removed, never followed.
/// </summary>
internal static class StagingFile
{
    /// <summary>
    /// A new empty file at the name. Whatever was there goes first (a link itself, not its target);
    /// the exclusive create never follows a link, so a name taken again meanwhile fails the open.
    /// </summary>
    public static FileStream Create(string path, int bufferSize)
    {
        File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize, useAsync: false);
    }

    /// <summary>The end of an existing file that is no link, to append to.</summary>
    public static FileStream OpenToAppend(string path) =>
        IsLink(path)
            ? throw new IOException($"{path} is a symbolic link; a download never writes through one")
            : new FileStream(path, FileMode.Append, FileAccess.Write);

    public static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
