/*
 * Checks how the development server's address is looked up and remembered. The constructor points
 * ResConfig at a loopback server, which either answers "/intranet" with JSON or has nothing to
 * serve, and Dispose puts the earlier address back. Each HeadlessHost stands for one start of the
 * program.
 */
using System.Text;
using Gantry.Engine.Hosting;
using Gantry.Patch;
using Gantry.Resource;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Patch;

/// <summary>The development server's address is process-wide, so these run with the other process-wide switches.</summary>
[Collection(nameof(ProcessWideSwitchTests))]
public sealed class IntranetLookupTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the address from before
    /// the test changed it.
    /// </summary>
    private readonly string configured = ResConfig.IntraPatchServer;
    private readonly LoopbackServer server = new();

    public IntranetLookupTests() => ResConfig.IntraPatchServer = server.BaseUrl.TrimEnd('/');

    public void Dispose()
    {
        ResConfig.IntraPatchServer = configured;
        server.Dispose();
    }

    [Theory]
    [InlineData("""{ "CN": { "android": "http://dev.example:81" } }""", "http://dev.example:81")]
    [InlineData("""{ "CN": "http://dev.example:82" }""", "http://dev.example:82")]
    [InlineData("not json", null)]
    [InlineData(null, null)]
    public void The_server_is_asked_once_per_start_and_the_configured_one_serves_when_its_answer_does_not(string? answer, string? expected)
    {
        if (answer is not null) server.Serve("/intranet", Encoding.UTF8.GetBytes(answer));
        var fallback = ResConfig.IntraPatchServer;

        using (new HeadlessHost())
        {
            // Two lookups within one start, yet the server sees a single request: the second uses
            // the remembered answer, even a failed one.
            Assert.Equal((expected ?? fallback) + "/pl/android/", PatchVersion.GetIntranetPubPatchUrl());
            Assert.Equal(expected ?? fallback, PatchVersion.GetIntranetServer());
            Assert.Single(server.Requests, "/intranet");
        }
        using (new HeadlessHost())
        {
            PatchVersion.GetIntranetServer();
            // The request list spans both hosts, so 2 means that the new start asked once more.
            Assert.Equal(2, server.Requests.Count(path => path == "/intranet"));
        }
    }
}
