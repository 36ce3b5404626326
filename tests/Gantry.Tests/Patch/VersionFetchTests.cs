/*
 * Fetches head configs and patch versions from a loopback HTTP server through PatchHelper, with
 * the engine running headless. A test serves a body, with or without a signature beside it, lets
 * RoutineDriver.Run step frames until the fetch routine ends, and then reads the result from the
 * CoRef holder, the request list or the captured log. A body counts only when its signature fits
 * the public key handed to the fetch; otherwise the holder gets no value.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Patch;
using Gantry.Pools;
using Gantry.Tools.Signing;

namespace Gantry.Tests.Patch;

public class VersionFetchTests
{
    private static byte[] PublicKey => SigningKey.Default.PublicKeyBytes;

    [Theory]
    [InlineData("no signature file")]
    [InlineData("changed after signing")]
    [InlineData("signed by another key")]
    [InlineData("a short signature")]
    public void A_head_config_without_the_package_key_signature_is_refused_with_an_error_line(string forgery)
    {
        using var server = new LoopbackServer();
        var (body, signature) = Forged(forgery);
        server.Serve("/head_config_android", body);
        // A null signature leaves the .sig path unserved, which is the case of the missing file.
        if (signature is not null) server.Serve("/head_config_android.sig", signature);
        using var host = new HeadlessHost();
        using var log = EngineLog.Capture();
        var holder = new CoRef<HeadConfig>();

        RoutineDriver.Create().Run(host, PatchHelper.GetHeadConfig(server.BaseUrl + "head_config_android", PublicKey, holder));

        Assert.Null(holder.Value);
        // A refused signature is logged as an error, while a failed download is only a warning, as
        // the last test shows.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == $"Patch server: {server.BaseUrl}head_config_android has no valid signature of the package's key; it is treated as missing");
    }

    [Fact]
    public void Without_the_packaged_public_key_even_a_signed_version_is_refused()
    {
        using var server = new LoopbackServer();
        // The body and its signature are both good here, so the null key alone causes the refusal.
        server.ServeSigned("/patch_version_android", new PatchVersion { lcr = 9 }.DumpWithMD5());
        using var host = new HeadlessHost();
        var found = new CoRef<PatchVersion, long>();

        RoutineDriver.Create().Run(host, PatchHelper.GetPatchVersion(server.BaseUrl + "patch_version_android", null, found));

        Assert.Null(found.Item1);
    }

    [Fact]
    public void A_version_file_larger_than_any_version_is_refused_unread_and_its_signature_not_asked_for()
    {
        using var server = new LoopbackServer();
        // One byte above the limit is enough. The signature is served too, so its absence from the
        // request list shows that the fetch stopped after the body.
        server.ServeSigned("/patch_version_android", new byte[PatchHelper.MaxFetchBytes + 1]);
        using var host = new HeadlessHost();
        using var log = EngineLog.Capture();
        var found = new CoRef<PatchVersion, long>();

        RoutineDriver.Create().Run(host, PatchHelper.GetPatchVersion(server.BaseUrl + "patch_version_android", PublicKey, found));

        Assert.Null(found.Item1);
        Assert.DoesNotContain(server.Requests, request => request.EndsWith(PatchSignature.FileSuffix, StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message == $"Patch server: GET {server.BaseUrl}patch_version_android failed: the answer is larger than {PatchHelper.MaxFetchBytes} bytes");
    }

    private static (byte[] Body, byte[]? Signature) Forged(string forgery)
    {
        // The forgeries depart from this genuine file in one respect: another body under the
        // genuine signature, a well-formed signature by a key made on the spot, 10 bytes where
        // Ed25519 needs 64, or no signature.
        var genuine = HeadConfigTests.FileOf([("luaCode", "return 2")]);
        return forgery switch
        {
            "changed after signing" => (HeadConfigTests.FileOf([("luaCode", "os.exit()")]), SigningKey.Default.Sign(genuine)),
            "signed by another key" => (genuine, Ed25519Of(genuine)),
            "a short signature" => (genuine, new byte[10]),
            _ => (genuine, null),
        };
    }

    private static byte[] Ed25519Of(byte[] content)
    {
        using var other = NSec.Cryptography.Key.Create(NSec.Cryptography.SignatureAlgorithm.Ed25519);
        return NSec.Cryptography.SignatureAlgorithm.Ed25519.Sign(other, content);
    }

    [Fact]
    public void A_served_version_is_parsed_and_a_missing_one_gives_nothing_with_its_status()
    {
        using var server = new LoopbackServer();
        server.ServeSigned("/v/patch_version_android", new PatchVersion { lcr = 9 }.DumpWithMD5());
        using var host = new HeadlessHost();
        var driver = RoutineDriver.Create();
        var found = new CoRef<PatchVersion, long>();
        var missing = new CoRef<PatchVersion, long>();

        driver.Run(host, PatchHelper.GetPatchVersion(server.BaseUrl + "v/patch_version_android", PublicKey, found));
        driver.Run(host, PatchHelper.GetPatchVersion(server.BaseUrl + "v/none", PublicKey, missing));

        // The second item of the holder is the HTTP status, which is set even when there is no
        // version to give.
        Assert.Equal((9, 200L), (found.Item1!.lcr, found.Item2));
        Assert.Null(missing.Item1);
        Assert.Equal(404, missing.Item2);
    }

    [Fact]
    public void Without_a_server_the_head_config_is_absent_and_the_fetch_still_ends()
    {
        using var host = new HeadlessHost();
        var driver = RoutineDriver.Create();
        var holder = new CoRef<HeadConfig>();

        // Nothing is expected to listen on a free port, so the connection fails. Run also returns
        // when its 10 seconds are over, which is why IsDone is checked: it tells an ended fetch
        // from one still waiting.
        var routine = driver.Run(host, PatchHelper.GetHeadConfig($"http://127.0.0.1:{LoopbackServer.FreePort()}/head_config_android", PublicKey, holder));

        Assert.True(routine.IsDone);
        Assert.Null(holder.Value);
    }

    [Fact]
    public void A_served_head_config_is_fetched_without_any_query()
    {
        using var server = new LoopbackServer();
        server.ServeSigned("/head_config_android", HeadConfigTests.FileOf([("luaCode", "return 2")]));
        using var host = new HeadlessHost();
        var holder = new CoRef<HeadConfig>();

        RoutineDriver.Create().Run(host, PatchHelper.GetHeadConfig(server.BaseUrl + "head_config_android", PublicKey, holder));

        Assert.Equal("return 2", holder.Value!.configList[0]["luaCode"]);
        // The list is compared whole and in order: the body first, then its signature, neither
        // with a query string.
        Assert.Equal(["/head_config_android", "/head_config_android.sig"], server.Requests);
    }

    [Fact]
    public void Each_failed_fetch_is_logged_with_its_URL_and_the_status_or_error()
    {
        using var server = new LoopbackServer();
        // The text is 13 bytes long and properly signed, so it passes the signature check and
        // fails at parsing, which gives the 13 in the last warning.
        server.ServeSigned("/damaged/patch_version_android", "not a version"u8.ToArray());
        var refused = $"http://127.0.0.1:{LoopbackServer.FreePort()}/patch_version_android";
        using var host = new HeadlessHost();
        using var log = EngineLog.Capture();
        var driver = RoutineDriver.Create();

        // Run waits for one fetch before the next starts, so the warnings come in the order of the
        // URLs.
        foreach (var url in new[] { server.BaseUrl + "missing/patch_version_android", refused, server.BaseUrl + "damaged/patch_version_android" })
            driver.Run(host, PatchHelper.GetPatchVersion(url, PublicKey, new CoRef<PatchVersion, long>()));

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Equal(3, warnings.Length);
        Assert.Equal($"Patch server: GET {server.BaseUrl}missing/patch_version_android failed: HTTP/1.1 404 Not Found", warnings[0]);
        // The rest of this message comes from the failed connection, so only its start and the
        // word "refused" are checked.
        Assert.StartsWith($"Patch server: GET {refused} failed: ", warnings[1]);
        Assert.Contains("refused", warnings[1], StringComparison.OrdinalIgnoreCase);
        Assert.Equal($"Patch server: {server.BaseUrl}damaged/patch_version_android answered 13 bytes that are not a patch version", warnings[2]);
    }
}
