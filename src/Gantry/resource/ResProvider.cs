using Gantry.Engine.Core;
using Gantry.Formats;

namespace Gantry.Resource;

/// <summary>
/// A storage that holds resource files under one root folder. Every relative path is checked before
/// it names a file, and every full path must stay under the root: a refused path has no full path.
/// </summary>
public abstract class ResProvider
{
    // The root's full form, to check full paths against.
    private readonly string fullRoot;

    protected ResProvider(ProviderType providerType, string? root, bool isBin)
    {
        this.providerType = providerType;
        this.isBin = isBin;
        prefix = string.IsNullOrEmpty(root) ? "" : root.TrimEnd('/', '\\') + "/";
        fullRoot = prefix.Length == 0 ? "" : Path.GetFullPath(prefix);
    }

    /// <summary>The root folder with one trailing "/", or empty for a provider without a root.</summary>
    public string prefix { get; }

    public ProviderType providerType { get; }

    /// <summary>The contents are known from a packaged file list, not from the disk.</summary>
    public bool isBin { get; }

    public bool isInfoLoaded { get; private set; }

    public PatchInfo? binPatchInfo { get; private set; }

    /// <summary>The root plus the storage path, or null when the path is refused or would leave the root.</summary>
    public virtual string? GetFullPath(string relPath)
    {
        if (ResPath.RefusalReason(relPath) is { } reason)
        {
            EngineLog.Error($"{GetType().Name}: refused path \"{relPath}\" because {reason}");
            return null;
        }

        var fullPath = prefix + ResConfig.GetStoragePath(relPath);
        if (fullRoot.Length > 0 && Path.GetFullPath(fullPath).StartsWith(fullRoot, StringComparison.Ordinal)) return fullPath;
        EngineLog.Error($"{GetType().Name}: refused path \"{relPath}\" because it leads out of {prefix}");
        return null;
    }

    /// <summary>
    /// Whether <see cref="GetFullPath"/> gives a full path for the path, found without making one:
    /// a path that passes the check cannot leave the root once joined to it.
    /// </summary>
    public bool NamesFile(string relPath) => fullRoot.Length > 0 && ResPath.IsSafeRelative(relPath);

    /// <summary>Keeps the packaged file list; only a packaged storage has one.</summary>
    public virtual void LoadBinPatchInfo(PatchInfo binPatchInfo)
    {
        if (!isBin) return;
        this.binPatchInfo = binPatchInfo;
        isInfoLoaded = true;
    }

    /// <summary>The whole file, or null (with the failure logged).</summary>
    public virtual byte[]? LoadBytes(string relPath)
    {
        var fullPath = GetFullPath(relPath);
        if (fullPath is null) return null;
        try
        {
            return File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e);
            return null;
        }
    }

    public virtual void Clear()
    {
        binPatchInfo = null;
        isInfoLoaded = false;
    }

    public virtual IEnumerator<string> GetEnumerator() => (binPatchInfo?.Keys ?? []).GetEnumerator();

    public virtual bool ExistInInfo(string file) => binPatchInfo?.Contains(file) ?? false;

    public virtual bool ExistInDisk(string relPath) => GetFullPath(relPath) is { } fullPath && File.Exists(fullPath);

    public bool IsFileExist(string file) => isBin ? ExistInInfo(file) : ExistInDisk(file);

    public PatchInfoItem? GetBinInfoItem(string file) => binPatchInfo?.GetItem(file);

    /// <summary>
    /// The file exists here and is the one <paramref name="item"/> describes: by the packaged list
    /// for a packaged storage, by its size and MD5 on disk for the others.
    /// </summary>
    public bool IsFileSame(string file, PatchInfoItem item)
    {
        if (!IsFileExist(file)) return false;
        if (isBin) return GetBinInfoItem(file) is { } packaged && packaged.IsSameWith(item);
        var fullPath = GetFullPath(file)!;
        return FileUtils.GetFileSize(fullPath) == item.size && item.md5.Matches(MD5Utils.CalculateFileMD5(fullPath));
    }
}
