/*
 * Runs Lua chunks that call the HTTP helpers and download jobs, and checks what reaches the
 * script. The callbacks store their arguments in Lua globals; the test pumps engine frames until a
 * small chunk sees them, then reads them back with another chunk. OnDemandGame supplies the engine
 * and the patch server, while EchoServer covers echoed posts and bodies of a chosen length. The
 * interpreter has to be bound, and its global base set, before a test body runs, which the
 * constructor does.
 */
using System.Net;
using Gantry.Download;
using Gantry.Lua;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gantry.Tests.Download;

/// <summary>What the game's scripts do with HTTP and the download jobs, on the real interpreter against a real patch server.</summary>
public sealed class DownloadScriptTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine and patch server are
    /// already up when the bindings are registered and the base address is read.
    /// </summary>
    private readonly OnDemandGame game = new();
    private readonly LuaState lua = new();

    public DownloadScriptTests()
    {
        lua.RegisterAllBindings();
        lua.SetPath("base", game.Repo.BaseUrl());
    }

    public void Dispose()
    {
        // Closes the interpreter while the engine that its bindings call into still exists.
        lua.Dispose();
        game.Dispose();
    }

    [Fact]
    public void A_script_gets_five_values_once_for_a_served_file_and_for_a_missing_one()
    {
        // The count comes from select("#") because a successful answer has nil as its fourth
        // value, and the # operator is unreliable on a table with such a hole. The last request
        // passes the largest signed 32-bit integer and must still end as an ordinary success.
        lua.DoString("""
            answers = {}
            local function keep(name) return function(...) answers[name] = { n = select("#", ...), ... } end end
            HttpUtils.Get(base .. "patch_version_android", keep("found"), 5)
            HttpUtils.Get(UrlGroup.New({ base .. "nothing/" }), keep("missing"), 5)
            HttpUtils.PostJson(base .. "patch_version_android", '{"a":1}', keep("posted"), 5)
            HttpUtils.Get(base .. "patch_version_android", keep("patient"), 2147483647)
            """, "http");

        // In Lua ~= binds tighter than and, so the chunk yields the boolean true once all four
        // answers exist; until then it yields nil or false, and the pump goes on.
        Assert.True(game.Host.Pump(() => lua.DoString("return answers.found and answers.missing and answers.posted and answers.patient ~= nil", "wait")[0] is true));
        var found = lua.DoString("local a = answers.found return a.n, a[1], a[2], #a[3] > 0, a[4], a[5]", "found");
        var missing = lua.DoString("local a = answers.missing return a[1], a[2], a[4], a[5]", "missing");
        var posted = lua.DoString("local a = answers.posted return a[1], a[2], a[5]", "posted");
        // Numbers come back from Lua as doubles. Across these tests the fifth value is 1 for a
        // good answer, 2 when no request could be made, 3 for a 404 and 4 for a body over the cap.
        Assert.Equal([5.0, true, 200.0, true, null, 1.0], found);
        Assert.Equal([false, 404.0, "HTTP/1.1 404 Not Found", 3.0], missing);
        Assert.Equal([false, 404.0, 3.0], posted);
        Assert.Equal([true, 1.0], lua.DoString("local a = answers.patient return a[1], a[5]", "patient"));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/patch_version_android")]
    [InlineData("file:///etc/hostname")]
    [InlineData("not a url")]
    [InlineData("")]
    public void A_request_that_cannot_be_made_still_calls_back_once_with_a_connection_error(string url)
    {
        // Passing the address as a global spares it any escaping inside the Lua source.
        lua.SetPath("url", url);
        lua.DoString("""
            calls = 0
            HttpUtils.Get(url, function(ok, status, text, err, result) calls = calls + 1 got = { ok, status, text, err ~= nil, result } end, 5)
            HttpUtils.PostJson(url, "{}", function(...) calls = calls + 1 end, 5)
            HttpUtils.PostJson(base .. "patch_version_android", nil, function(ok) calls = calls + 1 posted = ok end, 5)
            """, "bad url");

        // The wait looks for exactly 3, so a count that jumps past it between two frames fails
        // after ten seconds.
        Assert.True(game.Host.Pump(() => lua.DoString("return calls == 3", "wait")[0] is true, seconds: 10));
        Assert.Equal([false], lua.DoString("return posted", "no body"));
        Assert.Equal([false, 0.0, "", true, 2.0], lua.DoString("return got[1], got[2], got[3], got[4], got[5]", "answer"));
    }

    [Fact]
    public void A_json_post_sends_its_text_as_utf8_json_and_its_answer_comes_back_once()
    {
        using var echo = new EchoServer();
        lua.SetPath("echo", echo.Url);

        // The non-ASCII character makes the encoding matter: the server decodes the body as UTF-8,
        // so text sent in another encoding would come back changed.
        lua.DoString("""
            HttpUtils.PostJson(echo, '{"名":1}', function(ok, status, text, err, result) posted = { ok, status, text, err, result } end, 5)
            """, "post");

        Assert.True(game.Host.Pump(() => lua.DoString("return posted ~= nil", "wait")[0] is true));
        Assert.Equal([true, 200.0, "application/json; charset=utf-8|{\"名\":1}", null, 1.0],
            lua.DoString("return posted[1], posted[2], posted[3], posted[4], posted[5]", "answer"));
    }

    /// <summary>
    /// The cap itself is still accepted and one byte more is not. With -1 the body has no end, so
    /// the reader must give up while data is still arriving.
    /// </summary>
    [Theory]
    [InlineData(HttpUtils.MaxBodyBytes, true)]
    [InlineData(HttpUtils.MaxBodyBytes + 1, false)]
    [InlineData(-1, false)]
    public void An_answer_longer_than_the_body_cap_ends_as_a_data_error_without_text(long count, bool read)
    {
        using var server = new EchoServer();
        lua.SetPath("url", $"{server.Root}/bytes/{count}");

        // Keeps the length instead of the text, which avoids carrying the whole body back into C#;
        // # counts bytes in Lua.
        lua.DoString("HttpUtils.Get(url, function(ok, status, text, err, result) got = { ok, status, #text, err, result } end, 30)", "get");

        Assert.True(game.Host.Pump(() => lua.DoString("return got ~= nil", "wait")[0] is true, seconds: 40));
        // The status stays 200 in the refused cases, because the headers were good and the body
        // alone was too long.
        var expected = read
            ? new object?[] { true, 200.0, (double)count, null, 1.0 }
            : [false, 200.0, 0.0, $"the answer is larger than {HttpUtils.MaxBodyBytes} bytes", 4.0];
        Assert.Equal(expected, lua.DoString("return got[1], got[2], got[3], got[4], got[5]", "answer"));
    }

    [Fact]
    public void A_script_makes_a_job_by_pattern_runs_it_and_finds_it_by_name()
    {
        // One file of the game, config/readme.txt, passes the two patterns, hence a totalCount of
        // 1. The speed is set through SubpackageUtils and read through DownloadConfig to show that
        // both use one value.
        var results = lua.DoString("""
            SubpackageUtils.SetTimeoutEstimateSpeed(51200)
            job = SubpackageUtils.CreateJob("scripted", 5, false, "readme", "%.k$")
            job:Start()
            return SubpackageUtils.GetJob("scripted") == job, job.totalCount, SubpackageUtils.IsDownloadingByUser(), DownloadConfig.TimeoutEstimateSpeed
            """, "jobs");

        Assert.Equal([true, 1.0, false, 51200.0], results);
        Assert.True(game.Host.Pump(() => lua.DoString("return job.isDone", "wait")[0] is true));
        Assert.True(OnDemandGame.Entry("config/readme.txt").isDone);
        Assert.Equal([true, 1.0], lua.DoString("return job.isSucc, job.progress", "done"));

        lua.DoString("SubpackageUtils.DisposeJob('scripted')", "dispose");
        Assert.Null(SubpackageUtils.GetJob("scripted"));
    }

    [Theory]
    [InlineData("DownloadConfig.TimeoutEstimateSpeed = 0")]
    [InlineData("SubpackageUtils.SetTimeoutEstimateSpeed(-1)")]
    [InlineData("DownloadConfig.DownloadThreadPatch = 0")]
    [InlineData("SubpackageUtils.CreateJob('limited', 5, false, nil, nil):SetMaxConcurrent(0)")]
    public void A_setting_under_which_no_download_could_run_is_refused_with_an_error(string script)
    {
        // These settings are static and another test may have changed them, so the check compares
        // with the values found here, not with defaults.
        var before = (DownloadConfig.TimeoutEstimateSpeed, DownloadConfig.DownloadThreadPatch);

        Assert.Throws<LuaException>(() => lua.DoString(script, "setting"));

        Assert.Equal(before, (DownloadConfig.TimeoutEstimateSpeed, DownloadConfig.DownloadThreadPatch));
        // The fourth case creates its job before the refused call, so the job can be found and its
        // limit must not be 0. Where no such job exists the lookup gives null, which also passes.
        Assert.NotEqual(0, SubpackageUtils.GetJob("limited")?.maxConcurrent);
    }

    [Fact]
    public void The_query_helper_form_encodes_pairs_and_leaves_an_empty_set_alone()
    {
        // One pair is enough here, since Lua does not define the order in which a table is walked;
        // the C# call below covers several pairs and the escaping.
        var results = lua.DoString("""
            return HttpUtils.ConstructUriWithParameters("http://h/p", { a = "1" }),
                   HttpUtils.ConstructUriWithParameters("http://h/p", {})
            """, "query");
        Assert.Equal(["http://h/p?a=1", "http://h/p"], results);
        Assert.Equal("http://h/p?a=1&b=x+y&c=%26%3D",
            HttpUtils.ConstructUriWithParameters("http://h/p", new Dictionary<string, string> { ["a"] = "1", ["b"] = "x y", ["c"] = "&=" }));
    }
}

/// <summary>
/// A loopback endpoint that answers a POST with the request's content type and body, as "type|body",
/// and a GET of "/bytes/n" with n bytes (without a length, and without end for -1).
/// </summary>
internal sealed class EchoServer : IDisposable
{
    private readonly WebApplication app;

    public EchoServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the address is known only after the start,
        // when Root is read.
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.MapPost("/echo", async (HttpRequest request) => $"{request.ContentType}|{await new StreamReader(request.Body).ReadToEndAsync()}");
        app.MapGet("/bytes/{count:long}", async (long count, HttpContext context) =>
        {
            // sent grows by a full block even when the last write is shorter, which still ends the
            // loop: for 100,000 bytes it writes 65,536, then 34,464, and stops at 131,072. A
            // negative count writes full blocks until the client's disconnect cancels a write.
            var block = new byte[64 * 1024];
            for (var sent = 0L; count < 0 || sent < count; sent += block.Length)
                await context.Response.Body.WriteAsync(block.AsMemory(0, (int)(count < 0 ? block.Length : Math.Min(block.Length, count - sent))), context.RequestAborted);
        });
        // Starting on a pool thread keeps the blocking wait from deadlocking on a continuation
        // that needs the test's own synchronization context.
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        Root = app.Urls.First();
        Url = Root + "/echo";
    }

    public string Root { get; }

    public string Url { get; }

    public void Dispose()
    {
        Task.Run(() => app.StopAsync()).GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }
}
