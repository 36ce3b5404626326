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

    // An index record names its storage and makes its full path when asked, so the index keeps no
    // full path per file; a record made outside the index is given its full path.
    private ResProvider? storage;
    private string? givenFullPath;
    private readonly MD5Digest digest;
    private readonly bool hasMD5;

    /// <summary>The "not found" record.</summary>
    public ResFileInfo()
        : this("", "", ProviderType.Invalid, NoSize, null, false)
    {
    }

    public ResFileInfo(string file, string fullPath, ProviderType providerType, long size, MD5Digest? md5, bool isDone)
    {
        this.file = file;
        givenFullPath = fullPath;
        this.providerType = providerType;
        this.size = size;
        hasMD5 = md5.HasValue;
        digest = md5.GetValueOrDefault();
        this.isDone = isDone;
    }

    /// <summary>An index record of a listed file in <paramref name="storage"/>.</summary>
    internal ResFileInfo(string file, ResProvider storage, PatchInfoItem item, bool isDone)
    {
        this.file = file;
        this.storage = storage;
        providerType = storage.providerType;
        size = item.size;
        digest = item.md5;
        hasMD5 = true;
        this.isDone = isDone;
    }

    public string file { get; }

    public string fullPath => givenFullPath ?? storage?.GetFullPath(file) ?? "";

    public ProviderType providerType { get; private set; }

    /// <summary>Size in bytes; <see cref="NoSize"/> when no size is given.</summary>
    public long size { get; }

    /// <summary>Content MD5; null for a record that carries none.</summary>
    public MD5Digest? md5 => hasMD5 ? digest : null;

    /// <summary><see cref="md5"/> split after two digits with "/", or empty for a record without one.</summary>
    public string md5Path => hasMD5 ? digest.ToPath() : "";

    /// <summary>The file is present in its storage; false for a patch file still to be downloaded.</summary>
    public bool isDone { get; private set; }

    public bool IsSameSize(long newSize) => size < 0 || size == newSize;

    /// <summary>A record without an MD5 matches any non-empty text; otherwise the text must be its MD5's.</summary>
    public bool IsSameMD5(string? newMD5) => hasMD5 ? digest.Matches(newMD5) : !string.IsNullOrEmpty(newMD5);

    /// <summary>Called by the download engine once the file has been fetched and verified.</summary>
    public void SetDone() => isDone = true;

    public void ChangeProvider(ProviderType newProviderType, string newFullPath)
    {
        providerType = newProviderType;
        givenFullPath = newFullPath;
        storage = null;
    }

    public string GetDownloadFileName() => file == PatchInfoFullZip ? file : md5Path;
}
