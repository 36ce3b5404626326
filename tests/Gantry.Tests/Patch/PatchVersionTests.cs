using System.Text;
using Gantry.Engine.Hosting;
using Gantry.Patch;

namespace Gantry.Tests.Patch;

public class PatchVersionTests
{
    [Theory]
    [InlineData(null, "t1", "head_config_android.t1", "patch_version_android.t1")]
    [InlineData("cb", "t1", "head_config_android_cb.t1", "patch_version_android_cb.t1")]
    [InlineData("", "", "head_config_android", "patch_version_android")]
    public void Server_file_names_carry_the_mark_and_postfix_when_given(string? mark, string? postfix, string headConfig, string patchVersion)
    {
        using var host = new HeadlessHost();
        var version = new PatchVersion { spMark = mark, versionUrls = ["http://h/v/"] };

        Assert.Equal("http://h/v/" + headConfig, version.GetHeadConfigUrl(false, postfix));
        Assert.Equal(patchVersion, PatchVersion.GetOuterPatchVersionName(mark, postfix));
    }

    [Theory]
    [InlineData("http://h/v/", "http://h/v/head_config_android", "http://h/v/patch_version_android")]
    [InlineData("http://h/v", "http://h/vhead_config_android", "http://h/v/patch_version_android")]
    public void The_head_config_joins_its_base_directly_while_the_version_group_joins_with_one_slash(string baseUrl, string headConfig, string patchVersion)
    {
        using var host = new HeadlessHost();
        var version = new PatchVersion { versionUrls = [baseUrl] };

        Assert.Equal(headConfig, version.GetHeadConfigUrl(false, null));
        Assert.Equal([patchVersion], version.GetPatchVersionUrls(false, null, null));
    }

    [Fact]
    public void File_list_and_repository_urls_sit_below_the_version_folder_and_platform()
    {
        using var host = new HeadlessHost();
        var version = new PatchVersion { versionPath = "p12", resUrls = ["http://r/a/", "http://r/b"] };

        Assert.Equal(["http://r/a/p12/android/patch_info_full_zip", "http://r/b/p12/android/patch_info_full_zip"], version.GetPatchInfoUrls(false, null));
        Assert.Equal(["http://r/a/repo/", "http://r/b/repo/"], version.GetPatchResUrlBase(false));
    }

    [Fact]
    public void Defaults_are_left_out_of_the_file_and_come_back_when_read()
    {
        var version = new PatchVersion { lcr = 0, appPatch = false, engineRvn = 7, postfix = "t1" };
        var bytes = version.DumpWithMD5();
        var json = Encoding.UTF8.GetString(bytes, 0, bytes.Length - 20);

        Assert.Equal("""{"isValid":true,"engineRvn":7,"postfix":"t1"}""", json);
        var read = PatchVersion.ParseWithMD5(bytes)!;
        Assert.Equal((0, false, 7, "t1", true), (read.lcr, read.appPatch, read.engineRvn, read.postfix, read.isValid));
    }

    [Fact]
    public void A_changed_byte_or_a_short_file_reads_as_nothing()
    {
        var bytes = new PatchVersion { lcr = 3 }.DumpWithMD5();
        bytes[3] ^= 1;

        Assert.Null(PatchVersion.ParseWithMD5(bytes));
        Assert.Null(PatchVersion.ParseWithMD5([1, 2, 3]));
        Assert.Null(PatchVersion.ParseWithMD5(null));
    }
}
