using Gantry.Formats;

namespace Gantry.Resource;

/// <summary>One file of a patch file list: its content's MD5 and its size.</summary>
public sealed class PatchInfoItem
{
    public PatchInfoItem(string md5, long size)
    {
        this.md5 = md5;
        this.size = size;
        md5Path = MD5Utils.GetMD5Path(md5) ?? "";
    }

    public long size { get; }

    /// <summary>32 lower-case hex digits, as the list gives them.</summary>
    public string md5 { get; }

    /// <summary><see cref="md5"/> split after its second character with "/".</summary>
    public string md5Path { get; }

    public bool IsSameWith(PatchInfoItem other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return size == other.size && string.Equals(md5, other.md5, StringComparison.Ordinal);
    }
}
