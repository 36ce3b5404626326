using Gantry.Formats;

namespace Gantry.Resource;

/// <summary>
/// One record of the resource index: where a file lives now and whether it is on disk. Records are
/// shared by reference between the index, the download jobs and the loaders, so a change of
/// provider or of the done flag is seen by all of them.
/// </summary>
public sealed class ResFileInfo
{
    /// <summary>The name under which the server keeps the file list itself; every other file is kept by its content MD5.</summary>
    public const string PatchInfoFullZip = "patch_info_full_zip";

    /// <summary>Size of a record that carries none.</summary>
    public const long NoSize = -1;

    /// <summary>The "not found" record.</summary>
    public ResFileInfo()
        : this("", "", ProviderType.Invalid, NoSize, "", false)
    {
    }

    public ResFileInfo(string file, string fullPath, ProviderType providerType, long size, string? md5, bool isDone)
    {
        this.file = file;
        this.fullPath = fullPath;
        this.providerType = providerType;
        this.size = size;
        this.md5 = md5;
        this.isDone = isDone;
    }

    public string file { get; }

    public string fullPath { get; private set; }

    public ProviderType providerType { get; private set; }

    /// <summary>Size in bytes; <see cref="NoSize"/> when no size is given.</summary>
    public long size { get; }

    /// <summary>Content MD5 in lower-case hex; may be empty or null.</summary>
    public string? md5 { get; }

    /// <summary><see cref="md5"/> split after two characters with "/"; made when first asked for, as most records never are.</summary>
    public string md5Path => field ??= MD5Utils.GetMD5Path(md5) ?? "";

    /// <summary>The file is present in its storage; false for a patch file still to be downloaded.</summary>
    public bool isDone { get; private set; }

    public bool IsSameSize(long newSize) => size < 0 || size == newSize;

    /// <summary>A record without an MD5 matches any non-empty one; otherwise the texts must be equal (null and "" differ).</summary>
    public bool IsSameMD5(string? newMD5) =>
        (string.IsNullOrEmpty(md5) && !string.IsNullOrEmpty(newMD5)) || string.Equals(md5, newMD5, StringComparison.Ordinal);

    /// <summary>Called by the download engine once the file has been fetched and verified.</summary>
    public void SetDone() => isDone = true;

    public void ChangeProvider(ProviderType newProviderType, string newFullPath)
    {
        providerType = newProviderType;
        fullPath = newFullPath;
    }

    public string GetDownloadFileName() => file == PatchInfoFullZip ? file : md5Path;
}
