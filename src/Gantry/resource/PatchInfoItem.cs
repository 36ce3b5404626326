namespace Gantry.Resource;

/// <summary>One file of a patch file list: its content's MD5 and its size. Equal items describe the same content.</summary>
public readonly record struct PatchInfoItem(MD5Digest md5, long size)
{
    /// <summary>The name the patch server keeps the content under: the MD5 split after its second digit with "/".</summary>
    public string md5Path => md5.ToPath();

    /// <summary>Both describe the same content: equal sizes and equal MD5s.</summary>
    public bool IsSameWith(PatchInfoItem other) => size == other.size && md5 == other.md5;
}
