/*
 * Checks the URL helpers that append a time stamp, split a URL into host and port, and look up an
 * address. The helpers are static and share no state here, but the stamp depends on the clock and
 * the last test on the machine's name lookup.
 */
using System.Net;
using System.Text.RegularExpressions;
using Gantry.Download;

namespace Gantry.Tests.Download;

public class UrlUtilsTests
{
    [Theory]
    [InlineData("http://h/p?x=1", false, @"^http://h/p\?x=1&ts=(\d+)$")]
    [InlineData("http://h/p", true, @"^http://h/p\?ts=(\d+)$")]
    public void A_time_stamp_of_whole_minutes_goes_after_the_query_with_five_random_digits_when_asked(string url, bool random, string pattern)
    {
        // Taken before the call, so the stamp may be one higher if a minute passes in between.
        var minutes = (long)(DateTime.UtcNow - UrlUtils.kTimeBase).TotalMinutes;

        var digits = Regex.Match(UrlUtils.GetUrlWithTimeStamp(url, random), pattern).Groups[1].Value;

        // The random digits follow the minutes without a separator: 1234567854321 would split into
        // 12345678 and 54321.
        var stamp = random ? digits[..^5] : digits;
        Assert.InRange(long.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture), minutes, minutes + 1);
        if (random) Assert.InRange(int.Parse(digits[^5..], System.Globalization.CultureInfo.InvariantCulture), 10000, 99998);
    }

    [Theory]
    [InlineData("kcp://10.0.0.2:7000", true, "10.0.0.2", 7000)]
    [InlineData("http://game.example", true, "game.example", 80)]
    [InlineData("10.0.0.2:7000/x", false, null, 0)]
    [InlineData("", false, null, 0)]
    public void An_absolute_url_gives_its_host_and_port_and_anything_else_nothing(string url, bool parsed, string? host, int port)
    {
        // Without a port, http gives its default 80; text without a scheme fails and leaves null
        // and 0.
        Assert.Equal(parsed, UrlUtils.ParseURL(url, out var address, out var found));
        Assert.Equal((host, port), (address, found));
    }

    [Fact]
    public async Task An_address_literal_is_its_own_answer_and_a_name_that_does_not_resolve_gives_none()
    {
        Assert.Equal(IPAddress.Parse("127.0.0.1"), await UrlUtils.GetIpAddress("127.0.0.1"));
        // The .invalid domain is reserved and doesn't resolve, and the lookup must give null
        // rather than throw.
        Assert.Null(await UrlUtils.GetIpAddress("no-such-host.invalid"));
    }
}
