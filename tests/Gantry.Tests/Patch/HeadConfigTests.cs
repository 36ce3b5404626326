/*
 * Checks how an encrypted head config is parsed and then applied to a packaged version. FileOf
 * builds such a file from key and value pairs, and Resolved parses it and applies it for a given
 * resource version. Parse answers null for invalid input while FromJson throws with a reason, so
 * the tests use the first for whole files and the second for exact messages.
 */
using Gantry.Formats;
using Gantry.Patch;
using Newtonsoft.Json.Linq;

namespace Gantry.Tests.Patch;

public class HeadConfigTests
{
    /// <summary>Encrypts blocks of (key, value) pairs as the patch server keeps them.</summary>
    internal static byte[] FileOf(params (string Key, string Value)[][] blocks)
    {
        // The layout is an array of blocks, each an array of objects with a text Key and Value.
        // Pairs stay a list, so a test can repeat a key.
        var json = new JArray(blocks.Select(block => new JArray(block.Select(p => new JObject { ["Key"] = p.Key, ["Value"] = p.Value }))));
        return System.Text.Encoding.ASCII.GetBytes(AES.AESEncryptStringToBase64(json.ToString(Newtonsoft.Json.Formatting.None), CryptoSettings.HeadConfigKeyBytes));
    }

    private static HeadConfig Resolved(int lcr, params (string, string)[][] blocks)
    {
        // Parse must succeed here: a null config would fail on the next line, before any setting
        // is checked.
        var config = HeadConfig.Parse(FileOf(blocks))!;
        config.Resolve(new PatchVersion { lcr = lcr });
        return config;
    }

    [Theory]
    [InlineData(99, false, null)]
    [InlineData(100, null, "beta")]
    public void Blocks_apply_by_the_packaged_resource_version(int lcr, bool? patchEnable, string? spMark)
    {
        var config = Resolved(lcr, [("version_max", "100"), ("patchEnable", "false")], [("version_min", "100"), ("spMark", "beta")]);

        Assert.Equal(patchEnable, config.patchEnable);
        Assert.Equal(spMark, config.spMark);
    }

    [Fact]
    public void A_bound_that_is_not_a_number_excludes_its_block_and_later_blocks_win()
    {
        // The unreadable bound drops its whole block rather than being ignored, so spMark stays
        // unset. The other two have no bounds and apply in file order, the last value standing.
        var config = Resolved(5, [("version_min", "abc"), ("spMark", "never")], [("luaCode", "a")], [("luaCode", "b")]);

        Assert.Null(config.spMark);
        Assert.Equal("b", config.luaCode);
    }

    [Theory]
    [InlineData("spmark", "x", null, null)]
    [InlineData("spMark", "x", "x", null)]
    [InlineData("patchEnable", "1", null, null)]
    [InlineData("patchEnable", "True", null, true)]
    public void Names_match_exactly_and_values_must_convert(string key, string value, string? spMark, bool? patchEnable)
    {
        var config = Resolved(1, [(key, value)]);

        Assert.Equal((spMark, patchEnable), (config.spMark, config.patchEnable));
    }

    [Fact]
    public void Packaged_version_fields_are_set_through_the_prefix_except_lists()
    {
        var version = new PatchVersion { resUrls = ["http://keep/"] };
        // The list setting sits between two that do apply, so skipping it must not stop the ones
        // after it.
        var config = HeadConfig.Parse(FileOf([("appPV_patchPhaseSize", "200"), ("appPV_resUrls", "http://other/"), ("appPV_appPatch", "true")]))!;
        config.Resolve(version);

        Assert.Equal(200, version.patchPhaseSize);
        Assert.True(version.appPatch);
        Assert.Equal(["http://keep/"], version.resUrls);
    }

    [Fact]
    public void Settings_reach_only_the_whitelisted_members_never_private_state()
    {
        var version = new PatchVersion { lcr = 7 };
        // isValid is tried with and without the prefix, since the two forms aim at different
        // objects: the version and the config itself.
        var config = HeadConfig.Parse(FileOf([("appPV_isValid", "false"), ("isValid", "false"), ("appPV_postfix", "b"), ("appPV_downloadLog", "0.5")]))!;
        config.Resolve(version);

        Assert.True(version.isValid);
        Assert.True(config.isValid);
        Assert.Equal(("b", 0.5f), (version.postfix, version.downloadLog));
    }

    [Fact]
    public void Null_is_a_valid_file_without_settings_and_a_repeated_key_or_garbage_is_invalid()
    {
        // JSON null decrypts and parses well, so it yields an empty list of blocks, unlike the
        // invalid files below, which yield null.
        var nullFile = System.Text.Encoding.ASCII.GetBytes(AES.AESEncryptStringToBase64("null", CryptoSettings.HeadConfigKeyBytes));

        Assert.Empty(HeadConfig.Parse(nullFile)!.configList);
        Assert.Null(HeadConfig.Parse(FileOf([("spMark", "a"), ("spMark", "b")])));
        Assert.Null(HeadConfig.Parse("not base64 at all"u8.ToArray()));
        Assert.Null(HeadConfig.Parse(null));
    }

    [Theory]
    [InlineData("""[[{"Key":"spMark","Value":"a"},{"Key":"spMark","Value":"b"}]]""", "a head config block repeats the key \"spMark\"")]
    [InlineData("""[[{"Key":"spMark","Value":1}]]""", "a head config pair needs a text Key and a text Value")]
    [InlineData("""{"Key":"spMark"}""", "the head config is not an array of blocks")]
    public void Plain_json_that_is_no_head_config_is_refused_with_a_message_naming_the_fault(string json, string message)
    {
        // FromJson takes plain JSON without encryption and throws, so the exact reason can be
        // compared.
        var error = Assert.Throws<InvalidDataException>(() => HeadConfig.FromJson(json));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Dumping_and_parsing_again_gives_the_same_blocks()
    {
        var config = HeadConfig.Parse(FileOf([("version_min", "3"), ("luaCode", "return 1")], [("spMark", "cb")]))!;

        // Goes through encryption both ways; the blocks must keep their order and bounds, as no
        // Resolve has run.
        var again = HeadConfig.Parse(System.Text.Encoding.ASCII.GetBytes(config.DumpToBase64()))!;

        Assert.Equal(config.configList, again.configList);
    }
}
