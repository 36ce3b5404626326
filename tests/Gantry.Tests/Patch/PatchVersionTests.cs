/*
 * Pins down the version file: the server names and URLs PatchVersion builds, and the exact bytes
 * it writes and accepts. DumpWithMD5 appends a 20-byte mark to the JSON, and ParseWithMD5 gives
 * null when the mark or the JSON does not hold. The tests of names and URLs run inside a
 * HeadlessHost; those of the bytes need none.
 */
using System.Text;
using Gantry.Engine.Hosting;
using Gantry.Formats;
using Gantry.Patch;

namespace Gantry.Tests.Patch;

public class PatchVersionTests
{
    /// <summary>
    /// The mark is joined with an underscore and the postfix with a dot, both after the platform:
    /// cb and t1 give patch_version_android_cb.t1. Empty strings add no separator, so the last row
    /// ends at the platform.
    /// </summary>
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

    /// <summary>
    /// The second row shows the difference: for a base without its final slash the head config name
    /// is glued to the last folder, giving vhead_config_android, while the version URL gets the
    /// slash. A base used for both therefore has to end with one.
    /// </summary>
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
        // One base ends with a slash and one does not, yet both give the same form. The file list
        // lies below the version folder and platform, whereas the repository lies directly below
        // the base, shared by all versions.
        var version = new PatchVersion { versionPath = "p12", resUrls = ["http://r/a/", "http://r/b"] };

        Assert.Equal(["http://r/a/p12/android/patch_info_full_zip", "http://r/b/p12/android/patch_info_full_zip"], version.GetPatchInfoUrls(false, null));
        Assert.Equal(["http://r/a/repo/", "http://r/b/repo/"], version.GetPatchResUrlBase(false));
    }

    [Fact]
    public void Defaults_are_left_out_of_the_file_and_come_back_when_read()
    {
        // Zero and false are set explicitly here and still left out, so the file does not tell a
        // default from an unset value; reading gives the same values back. isValid is written
        // without being set here, as it starts out true.
        var version = new PatchVersion { lcr = 0, appPatch = false, engineRvn = 7, postfix = "t1" };
        var bytes = version.DumpWithMD5();
        // Cuts off the 20 bytes of the mark to compare the JSON alone.
        var json = Encoding.UTF8.GetString(bytes, 0, bytes.Length - 20);

        Assert.Equal("""{"isValid":true,"engineRvn":7,"postfix":"t1"}""", json);
        var read = PatchVersion.ParseWithMD5(bytes)!;
        Assert.Equal((0, false, 7, "t1", true), (read.lcr, read.appPatch, read.engineRvn, read.postfix, read.isValid));
    }

    [Fact]
    public void Every_member_is_written_in_its_stored_order_and_form_and_reads_back()
    {
        // The values probe the writer: negative and largest integers, an empty list, which is kept
        // as [] and not dropped, and text with quotes, control characters, a line separator and
        // characters beyond ASCII.
        var version = new PatchVersion
        {
            lcr = 12, engineRvn = -3, minEngineRvn = int.MaxValue, luaRvn = 4,
            versionUrls = ["http://h/v/?a=1&b=<2>", "caf\u00e9 \"\u7248\u672c\" \ud83d\ude00 \\ \n\t\u0001\u2028'+"], resUrls = [],
            spMark = "cb", forerunner = "f", versionPath = "1.2/3", obb = 1, downloadLog = 1f, patchPhaseSize = -1,
            patchInfoSize = 1234567, patchInfoMD5 = "0123456789abcdef0123456789abcdef", timeStamp = 1.7e9f, appPatch = true, postfix = "t1",
        };
        var bytes = version.DumpWithMD5();

        Assert.Equal(Recorded, Encoding.UTF8.GetString(bytes, 0, bytes.Length - 20));
        var read = PatchVersion.ParseWithMD5(bytes)!;
        // Writing what was read must give the same bytes, mark included, so no member is lost or
        // reformatted on the way.
        Assert.Equal(bytes, read.DumpWithMD5());
        Assert.Equal((1f, 1.7e9f, "cb", -1), (read.downloadLog, read.timeStamp, read.spMark, read.patchPhaseSize));
        Assert.Equal(version.versionUrls, read.versionUrls);

        // Whole floats are written as 1.0, as the recorded text shows; fractions and small
        // exponents take the forms below.
        var fractions = new PatchVersion { downloadLog = 0.1f, timeStamp = 1e-7f }.DumpWithMD5();
        Assert.Equal("""{"isValid":true,"downloadLog":0.1,"timeStamp":1E-07}""", Encoding.UTF8.GetString(fractions, 0, fractions.Length - 20));
    }

    /// <summary>
    /// Member names match in any case, numbers may be quoted, and unknown members, comments and a
    /// null list are passed over. A fraction or null for an integer, or an array at the root, makes
    /// the whole file unreadable rather than leaving a default.
    /// </summary>
    [Theory]
    [InlineData("""{"LCR": 5, "AppPatch": true}""", "5 True")]
    [InlineData("""{"lcr": "5", "downloadLog": "0.5"}""", "5 False 0.5")]
    [InlineData("""{"lcr": 5, "unknown": [1, {"a": 2}], /* a comment */ "versionUrls": null}""", "5 False")]
    [InlineData("""{"lcr": 5.5}""", "unreadable")]
    [InlineData("""{"lcr": null}""", "unreadable")]
    [InlineData("""[1]""", "unreadable")]
    public void Hand_edited_version_files_read_as_before(string json, string expected)
    {
        // A valid mark is added to the edited text, so the result depends on the JSON alone.
        var read = PatchVersion.ParseWithMD5(MD5Utils.AppendMD5Mark(Encoding.UTF8.GetBytes(json)));
        // downloadLog is added to the text when it is not zero, which is why most rows expect two
        // values. The invariant culture keeps the decimal point on any machine.
        var text = read is null ? "unreadable" : $"{read.lcr} {read.appPatch}" + (read.downloadLog != 0 ? $" {read.downloadLog.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : "");
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// In this raw string the backslash sequences are literal characters of the JSON: the line
    /// separator is expected as an escape, while the accented, Chinese and emoji characters are
    /// expected as they are.
    /// </summary>
    private const string Recorded = """
        {"isValid":true,"lcr":12,"engineRvn":-3,"minEngineRvn":2147483647,"luaRvn":4,"versionUrls":["http://h/v/?a=1&b=<2>","café \"版本\" 😀 \\ \n\t\u0001\u2028'+"],"resUrls":[],"spMark":"cb","forerunner":"f","versionPath":"1.2/3","obb":1,"downloadLog":1.0,"patchPhaseSize":-1,"patchInfoSize":1234567,"patchInfoMD5":"0123456789abcdef0123456789abcdef","timeStamp":1.7E+09,"appPatch":true,"postfix":"t1"}
        """;

    [Fact]
    public void A_changed_byte_or_a_short_file_reads_as_nothing()
    {
        var bytes = new PatchVersion { lcr = 3 }.DumpWithMD5();
        // Flips the lowest bit of the fourth byte, turning the s of isValid into an r. The text is
        // still well-formed JSON of the same length, so it is the MD5 mark that rejects it.
        bytes[3] ^= 1;

        Assert.Null(PatchVersion.ParseWithMD5(bytes));
        // Three bytes cannot even hold the mark; this and null must give null and not an
        // exception.
        Assert.Null(PatchVersion.ParseWithMD5([1, 2, 3]));
        Assert.Null(PatchVersion.ParseWithMD5(null));
    }
}
