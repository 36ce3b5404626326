/*
 * Checks the URL lists that downloads pick from and the joining of URL parts. UrlGroup walks its
 * list with a cursor and adds a suffix to the URL it hands out, while DownloadUrlGroup counts
 * failures per URL and changes its default by them. The groups are plain objects tested without a
 * server; only the version record test opens a headless host.
 */
using System.Text;
using Gantry.Download;
using Gantry.Engine.Hosting;
using Gantry.Formats;
using Gantry.Patch;

namespace Gantry.Tests.Download;

public class UrlGroupTests
{
    [Fact]
    public void Next_goes_round_the_list_and_tries_zero_and_one_both_take_the_first()
    {
        var group = new UrlGroup(new List<string> { "a", "b", "c" });
        Assert.Equal(["a", "b", "c", "a"], Enumerable.Range(0, 4).Select(_ => group.Next()));

        var tries = new UrlGroup(new List<string> { "a", "b", "c" });
        // Tries 0, 1, 2 and 3 give a, a, b and c: the count starts at one, and zero is treated as
        // the first try.
        Assert.Equal(["a", "a", "b", "c"], Enumerable.Range(0, 4).Select(tries.GetByTryTimes));
    }

    [Fact]
    public void The_suffix_goes_on_the_url_handed_out_but_not_on_the_enumeration_and_no_urls_give_one_empty()
    {
        var group = new UrlGroup(new List<string> { "http://a/" });
        group.SetUrlAppend("?x=1");

        Assert.Equal("http://a/?x=1", group.Get());
        Assert.Equal(["http://a/"], group);
        Assert.Equal([""], new UrlGroup((List<string>?)null));
        // With a single URL the cursor wraps straight back to 0, the index the clone must carry
        // along with the suffix.
        group.Next();
        var clone = group.GetClone();
        Assert.Equal((0, "?x=1"), (clone.index, clone.append));
    }

    [Fact]
    public void A_version_record_with_empty_url_entries_gives_groups_of_its_real_urls()
    {
        using var host = new HeadlessHost();
        // ParseWithMD5 expects the MD5 mark on the bytes, so it is appended to the plain JSON
        // first.
        var version = PatchVersion.ParseWithMD5(MD5Utils.AppendMD5Mark(Encoding.UTF8.GetBytes("""{"versionUrls":[null,"http://a/"],"resUrls":[null]}""")))!;

        Assert.Equal(["http://a/patch_version_android"], version.GetPatchVersionUrls(false, null, null));
        // A list holding only null must act like no list at all, so the expected value is built
        // from a group made with null.
        Assert.Equal(new UrlGroup((List<string>?)null).Select(url => UrlUtils.Combine(url, "repo/")), version.GetPatchResUrlBase(false));
    }

    [Theory]
    [InlineData("http://a//", "/b", "http://a/b")]
    [InlineData("http://a", "", "http://a")]
    [InlineData("http://a\\", "\\b/", "http://a/b/")]
    public void Combine_leaves_exactly_one_slash_between_the_parts(string url, string add, string expected) =>
        Assert.Equal(expected, UrlUtils.Combine(url, add));

    [Fact]
    public void The_default_download_url_is_the_one_with_fewest_failures_chosen_every_twentieth_failure()
    {
        var group = new DownloadUrlGroup(["u0", "u1", "u2"]);
        // 5 + 2 + 12 makes 19 failures, one short of a new choice, so u0 is still the default
        // although u1 has failed less.
        for (var i = 0; i < 5; i++) group.OnUrlFinish(0, false);
        for (var i = 0; i < 2; i++) group.OnUrlFinish(1, false);
        for (var i = 0; i < 12; i++) group.OnUrlFinish(2, false);
        Assert.Equal("u0", group.GetDefaultUrl(out _));

        // The 20th failure triggers the choice: the counts are 5, 2 and 13, so u1 wins. The
        // indexes -1 and 3 that follow lie outside the list and must neither throw nor change the
        // result.
        group.OnUrlFinish(2, false);
        group.OnUrlFinish(-1, false);
        group.OnUrlFinish(3, false);

        Assert.Equal("u1", group.GetDefaultUrl(out var index));
        Assert.Equal(1, index);
        // ShiftUrl moves the caller's index, not the default: 1 goes to 2, then wraps to 0.
        var next = index;
        Assert.Equal("u2", group.ShiftUrl(ref next));
        Assert.Equal("u0", group.ShiftUrl(ref next));
    }
}
