/*
 * Checks ResFileInfo, the record of where a resource file is stored, its size and MD5, and whether
 * it is done. The tests cover the empty record, the comparisons with a newly seen size or MD5, the
 * name used for downloading, and the changes allowed after construction.
 */
using Gantry.Resource;

namespace Gantry.Tests.Resource;

public class ResFileInfoTests
{
    private const string A = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void The_not_found_record_has_no_storage_no_size_and_is_not_done()
    {
        var record = new ResFileInfo();
        // An absent MD5 is null, but the path made from it is an empty string.
        Assert.Equal((ProviderType.Invalid, -1L, false, "", null, ""), (record.providerType, record.size, record.isDone, record.fullPath, record.md5, record.md5Path));
    }

    /// <summary>
    /// A size of -1 means unknown and matches 5; a known 5 does not match 6.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, true)]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(0, 0, true)]
    public void IsSameSize_accepts_any_size_when_the_record_has_none(long size, long newSize, bool same) =>
        Assert.Equal(same, new ResFileInfo("a", "/a", ProviderType.Patch, size, MD5Digest.Parse(A), false).IsSameSize(newSize));

    /// <summary>
    /// Even a record without an MD5 refuses a null or empty one. A known MD5 must match exactly, so
    /// the upper-case form fails.
    /// </summary>
    [Theory]
    [InlineData(null, A, true)]
    [InlineData(A, A, true)]
    [InlineData(A, "", false)]
    [InlineData(A, null, false)]
    [InlineData(null, "", false)]
    [InlineData(null, null, false)]
    [InlineData(A, "0123456789ABCDEF0123456789ABCDEF", false)]
    public void IsSameMD5_accepts_any_MD5_when_the_record_has_none(string? md5, string? newMD5, bool same) =>
        Assert.Equal(same, new ResFileInfo("a", "/a", ProviderType.Patch, 1, md5 is null ? null : MD5Digest.Parse(md5), false).IsSameMD5(newMD5));

    [Fact]
    public void The_server_keeps_resource_files_by_their_content_MD5_and_the_list_by_its_name()
    {
        Assert.Equal("01/23456789abcdef0123456789abcdef", new ResFileInfo("ui/a.k", "/x", ProviderType.Patch, 1, MD5Digest.Parse(A), false).GetDownloadFileName());
        // This record has an MD5 too, yet its own name wins over the digest path.
        Assert.Equal("patch_info_full_zip", new ResFileInfo("patch_info_full_zip", "/x", ProviderType.Patch, 1, MD5Digest.Parse(A), false).GetDownloadFileName());
    }

    [Fact]
    public void A_record_can_move_storage_and_become_done()
    {
        var record = new ResFileInfo("a", "/app/a", ProviderType.App, 1, MD5Digest.Parse(A), false);
        record.ChangeProvider(ProviderType.Patch, "/doc/a");
        record.SetDone();
        Assert.Equal((ProviderType.Patch, "/doc/a", true), (record.providerType, record.fullPath, record.isDone));
    }
}
