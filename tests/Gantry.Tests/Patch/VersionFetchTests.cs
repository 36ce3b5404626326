using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Patch;
using Gantry.Pools;

namespace Gantry.Tests.Patch;

public class VersionFetchTests
{
    [Fact]
    public void A_served_version_is_parsed_and_a_missing_one_gives_nothing_with_its_status()
    {
        using var server = new LoopbackServer();
        server.Serve("/v/patch_version_android", new PatchVersion { lcr = 9 }.DumpWithMD5());
        using var host = new HeadlessHost();
        var driver = RoutineDriver.Create();
        var found = new CoRef<PatchVersion, long>();
        var missing = new CoRef<PatchVersion, long>();

        driver.Run(host, PatchHelper.GetPatchVersion(server.BaseUrl + "v/patch_version_android", found));
        driver.Run(host, PatchHelper.GetPatchVersion(server.BaseUrl + "v/none", missing));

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

        var routine = driver.Run(host, PatchHelper.GetHeadConfig($"http://127.0.0.1:{LoopbackServer.FreePort()}/head_config_android", holder));

        Assert.True(routine.IsDone);
        Assert.Null(holder.Value);
    }

    [Fact]
    public void A_served_head_config_is_fetched_without_any_query()
    {
        using var server = new LoopbackServer();
        server.Serve("/head_config_android", HeadConfigTests.FileOf([("luaCode", "return 2")]));
        using var host = new HeadlessHost();
        var holder = new CoRef<HeadConfig>();

        RoutineDriver.Create().Run(host, PatchHelper.GetHeadConfig(server.BaseUrl + "head_config_android", holder));

        Assert.Equal("return 2", holder.Value!.configList[0]["luaCode"]);
        Assert.Equal(["/head_config_android"], server.Requests);
    }

    [Fact]
    public void Each_failed_fetch_is_logged_with_its_URL_and_the_status_or_error()
    {
        using var server = new LoopbackServer();
        server.Serve("/damaged/patch_version_android", "not a version"u8.ToArray());
        var refused = $"http://127.0.0.1:{LoopbackServer.FreePort()}/patch_version_android";
        using var host = new HeadlessHost();
        using var log = EngineLog.Capture();
        var driver = RoutineDriver.Create();

        foreach (var url in new[] { server.BaseUrl + "missing/patch_version_android", refused, server.BaseUrl + "damaged/patch_version_android" })
            driver.Run(host, PatchHelper.GetPatchVersion(url, new CoRef<PatchVersion, long>()));

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Equal(3, warnings.Length);
        Assert.Equal($"Patch server: GET {server.BaseUrl}missing/patch_version_android failed: HTTP/1.1 404 Not Found", warnings[0]);
        Assert.StartsWith($"Patch server: GET {refused} failed: ", warnings[1]);
        Assert.Contains("refused", warnings[1], StringComparison.OrdinalIgnoreCase);
        Assert.Equal($"Patch server: {server.BaseUrl}damaged/patch_version_android answered 13 bytes that are not a patch version", warnings[2]);
    }
}
