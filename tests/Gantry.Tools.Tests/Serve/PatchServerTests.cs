/*
 * Runs PatchServer on a real port and checks its answers, its access log and its injected faults,
 * along with the parsing of the serve command's arguments. A server test prepares a folder, starts
 * the server on it, sends requests and compares the answers. The server is disposed at the end of
 * the test method, before Dispose removes the built fixture. Log checks go through LoggedRequests
 * because a line may be written after the client has its answer. Paths and headers that HttpClient
 * would alter are sent through RawGet.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Gantry.Resource;
using Gantry.Tools.Serve;

namespace Gantry.Tools.Tests.Serve;

public sealed class PatchServerTests : IDisposable
{
    /// <summary>
    /// Shared by the tests of this class, so a test must not dispose it or change its defaults.
    /// Headers belong on the single request, as in GetRange.
    /// </summary>
    private static readonly HttpClient Client = new();
    private readonly BuiltFixture built = new();

    private string LogFile => Path.Combine(built.Root, "access.log");

    public void Dispose() => built.Dispose();

    [Fact]
    public async Task The_built_patch_folder_is_served_whole_and_by_range_and_every_request_is_logged()
    {
        await using var server = await PatchServer.StartAsync(new PatchServerOptions(built.Patch) { AccessLogFile = LogFile });
        var repoFile = BuiltFixture.Files(built.Patch).First(file => file.Key.StartsWith("repo/", StringComparison.Ordinal));
        var path = "/" + repoFile.Key;
        var length = repoFile.Value.Length;

        var version = await Client.GetAsync(server.BaseUrl + "patch_version_android");
        var list = await Client.GetByteArrayAsync(server.BaseUrl + "p1/android/" + ResFileInfo.PatchInfoFullZip);
        var whole = await Client.GetByteArrayAsync(server.BaseUrl + repoFile.Key);
        // Offsets count from 0, so starting at length - 3 yields the last three bytes, while
        // starting at length is one past the end and cannot be satisfied.
        var tail = await GetRange(server.BaseUrl + repoFile.Key, length - 3);
        var beyond = await GetRange(server.BaseUrl + repoFile.Key, length);
        var missing = await Client.GetAsync(server.BaseUrl + "repo/00/none");

        Assert.Equal(HttpStatusCode.OK, version.StatusCode);
        Assert.Equal(File.ReadAllBytes(Path.Combine(built.Patch, "p1", "android", ResFileInfo.PatchInfoFullZip)), list);
        Assert.Equal(repoFile.Value, whole);
        Assert.Equal(HttpStatusCode.PartialContent, tail.StatusCode);
        Assert.Equal(repoFile.Value[^3..], await tail.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, beyond.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // The lines are expected in the order the requests were sent, with the bytes of body sent
        // as the last field: 3 for the tail, 0 for the 416 and 404 answers.
        Assert.Equal(
            [
                AccessLog.Line("GET", "/patch_version_android", null, 200, new FileInfo(Path.Combine(built.Patch, "patch_version_android")).Length),
                AccessLog.Line("GET", "/p1/android/" + ResFileInfo.PatchInfoFullZip, null, 200, list.Length),
                AccessLog.Line("GET", path, null, 200, length),
                AccessLog.Line("GET", path, $"bytes={length - 3}-", 206, 3),
                AccessLog.Line("GET", path, $"bytes={length}-", 416, 0),
                AccessLog.Line("GET", "/repo/00/none", null, 404, 0),
            ],
            LoggedRequests.Lines(LogFile, 6));
    }

    /// <summary>
    /// The same escape written plainly, with encoded dots (%2e) and with an encoded slash (%2f),
    /// since a check made before decoding would miss the last two.
    /// </summary>
    [Theory]
    [InlineData("/../outside.txt")]
    [InlineData("/repo/%2e%2e/%2e%2e/outside.txt")]
    [InlineData("/..%2foutside.txt")]
    public async Task Nothing_outside_the_folder_is_served(string rawPath)
    {
        File.WriteAllText(Path.Combine(built.Root, "outside.txt"), "secret");
        await using var server = await PatchServer.StartAsync(new PatchServerOptions(built.Patch));

        // HttpClient would shorten "/../outside.txt" to "/outside.txt" before sending, and the
        // server would not see the escape.
        var answer = await RawGet(server.Port, rawPath);

        Assert.DoesNotContain("secret", answer, StringComparison.Ordinal);
        // Any 4xx status will do, as the refusal may come from the HTTP layer or from the file
        // lookup.
        Assert.StartsWith("HTTP/1.1 4", answer, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a link to a file outside", "linked.txt", false)]
    [InlineData("a file below a linked folder that leads outside", "away/outside.txt", false)]
    [InlineData("a link to a file inside", "inward.txt", true)]
    [InlineData("a file below a linked folder inside", "again/f", true)]
    public async Task A_link_is_served_only_when_it_leads_to_a_file_inside_the_folder(string situation, string requested, bool served)
    {
        var folder = Path.Combine(built.Root, "linked");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "sub", "f"), "inside");
        File.WriteAllText(Path.Combine(built.Root, "outside.txt"), "secret");
        File.CreateSymbolicLink(Path.Combine(folder, "linked.txt"), Path.Combine(built.Root, "outside.txt"));
        // This link leads to the parent of the served folder, so away/outside.txt is a real file
        // that can be reached through the link. A refusal therefore comes from where the link
        // leads, not from a missing file.
        Directory.CreateSymbolicLink(Path.Combine(folder, "away"), built.Root);
        File.CreateSymbolicLink(Path.Combine(folder, "inward.txt"), Path.Combine(folder, "sub", "f"));
        Directory.CreateSymbolicLink(Path.Combine(folder, "again"), Path.Combine(folder, "sub"));
        await using var server = await PatchServer.StartAsync(new PatchServerOptions(folder));

        var answer = await Client.GetAsync(server.BaseUrl + requested);

        Assert.Equal(served ? HttpStatusCode.OK : HttpStatusCode.NotFound, answer.StatusCode);
        Assert.Equal(served ? "inside" : "", await answer.Content.ReadAsStringAsync());
        // The text only labels the case in test output. The discard counts as a use, which keeps
        // the analyzer from reporting an unused parameter.
        _ = situation;
    }

    /// <summary>
    /// Both ends of a byte range are included, so 0-5 gives six characters. A range in another unit
    /// is ignored and the whole file is sent with 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-5", 206, "012345")]
    [InlineData("items=0-5", 200, "0123456789")]
    [InlineData("Items=0-5", 200, "0123456789")]
    public async Task Only_a_range_in_bytes_is_answered_in_part(string range, int status, string body)
    {
        var folder = Path.Combine(built.Root, "small");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "f"), "0123456789");
        await using var server = await PatchServer.StartAsync(new PatchServerOptions(folder));

        var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "f");
        // Adds the header without parsing it, so the server gets the text of the row as written.
        request.Headers.TryAddWithoutValidation("Range", range);
        var answer = await Client.SendAsync(request);

        Assert.Equal((status, body), ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync()));
    }

    [Fact]
    public async Task Spaces_quotes_and_percent_signs_of_a_path_and_range_are_logged_escaped_so_each_line_keeps_its_five_fields()
    {
        await using var server = await PatchServer.StartAsync(new PatchServerOptions(built.Patch) { AccessLogFile = LogFile });

        // The header line brings its own line break because RawGet inserts it directly before the
        // Connection header.
        await RawGet(server.Port, "/a%20b%22c%25d", "Range: x \"y\" 7\r\n");

        // The five fields are method, path, range, status and bytes, separated by spaces. The
        // range x "y" 7 becomes x%20%22y%22%207, so its spaces and quotes cannot split or end a
        // field.
        Assert.Equal(["GET /a%20b%22c%25d \"x%20%22y%22%207\" 404 0"], LoggedRequests.Lines(LogFile, 1));
    }

    [Fact]
    public async Task A_control_character_in_a_request_path_is_logged_escaped_and_forges_no_line()
    {
        await using var server = await PatchServer.StartAsync(new PatchServerOptions(built.Patch) { AccessLogFile = LogFile });

        // Decoded, the path holds a line break followed by GET /forged "-" 200 99, which would
        // look like a log line of its own if written unescaped.
        await RawGet(server.Port, "/a%0D%0AGET%20/forged%20%22-%22%20200%2099");

        Assert.Equal(["GET /a%0D%0AGET%20/forged%20%22-%22%20200%2099 \"-\" 404 0"], LoggedRequests.Lines(LogFile, 1));
    }

    [Fact]
    public async Task Faults_apply_to_their_path_and_attempts_only()
    {
        var folder = Path.Combine(built.Root, "small");
        Directory.CreateDirectory(folder);
        // The cast wraps at 256, so the 5000 bytes repeat 0 to 255.
        var content = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(Path.Combine(folder, "f"), content);
        File.WriteAllBytes(Path.Combine(folder, "g"), content);
        // Attempts are counted from 1, and each rule takes one of the first four requests for /f:
        // a 500 status, altered bytes, a connection dropped after 100 bytes, and an ignored range.
        // The order of the requests below must match.
        var faults = new FaultLayer()
            .Add(new FaultRule("/f", FaultKind.Status, 500, FaultRule.First(1)))
            .Add(new FaultRule("/f", FaultKind.WrongBytes, Attempts: new HashSet<int> { 2 }))
            .Add(new FaultRule("/f", FaultKind.DropAfter, 100, new HashSet<int> { 3 }))
            .Add(new FaultRule("/f", FaultKind.IgnoreRange, Attempts: new HashSet<int> { 4 }));
        await using var server = await PatchServer.StartAsync(new PatchServerOptions(folder) { Faults = faults, AccessLogFile = LogFile });

        var first = await Client.GetAsync(server.BaseUrl + "f");
        var second = await Client.GetByteArrayAsync(server.BaseUrl + "f");
        // The server ends the answer after 100 of 5000 bytes, and the client reports the short
        // body as an exception.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Client.GetByteArrayAsync(server.BaseUrl + "f"));
        var fourth = await GetRange(server.BaseUrl + "f", 4000);
        var fifth = await GetRange(server.BaseUrl + "f", 4000);
        var other = await Client.GetByteArrayAsync(server.BaseUrl + "g");

        Assert.Equal(HttpStatusCode.InternalServerError, first.StatusCode);
        // The wrong bytes are the complement of the real ones, for example 0 becomes 255, with the
        // length unchanged.
        Assert.Equal(content.Select(b => (byte)~b), second);
        // The request asked for bytes from 4000 on but gets 200 and the whole file. The fifth,
        // identical request meets no rule and gets 206.
        Assert.Equal((HttpStatusCode.OK, content.Length), (fourth.StatusCode, (await fourth.Content.ReadAsByteArrayAsync()).Length));
        Assert.Equal(HttpStatusCode.PartialContent, fifth.StatusCode);
        Assert.Equal(content, other);
        // Attempts are counted by path, so the request for /g is not included. Five also shows
        // that the client did not quietly repeat the dropped request.
        Assert.Equal(5, faults.AttemptsOf("/f"));
        // The log call waits for one line per request the fault layer has seen, /g included. The
        // fourth request keeps its range in the log next to the 200 status and the full 5000
        // bytes.
        Assert.Contains(AccessLog.Line("GET", "/f", "bytes=4000-", 200, 5000), LoggedRequests.Lines(LogFile, faults));
    }

    [Fact]
    public async Task A_stall_holds_the_body_after_the_headers()
    {
        var folder = Path.Combine(built.Root, "small");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "f"), [1, 2, 3]);
        // With no Attempts given, the rule applies from the first request on.
        var faults = new FaultLayer().Add(new FaultRule("/f", FaultKind.StallAfterHeaders, 60_000));
        await using var server = await PatchServer.StartAsync(new PatchServerOptions(folder) { Faults = faults });

        // By default GetAsync waits for the whole body and would hang on the stall, so the call
        // returns once the headers are in.
        using var answer = await Client.GetAsync(server.BaseUrl + "f", HttpCompletionOption.ResponseHeadersRead);
        await using var body = await answer.Content.ReadAsStreamAsync();
        var read = body.ReadAsync(new byte[3]).AsTask();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // WhenAny returns the task that finishes first. If that is not the read, no body bytes
        // came within half a second of waiting.
        Assert.NotSame(read, await Task.WhenAny(read, Task.Delay(500)));
    }

    /// <summary>
    /// Options may come in any order after the folder. Left out, the port is 8080 and there is no
    /// log file.
    /// </summary>
    [Theory]
    [InlineData("patch", "patch", 8080, null)]
    [InlineData("patch --port 0 --access-log a.log", "patch", 0, "a.log")]
    [InlineData("patch --access-log a.log --port 9000", "patch", 9000, "a.log")]
    public void The_serve_arguments_give_the_folder_port_and_log(string line, string folder, int port, string? log) =>
        Assert.Equal(new PatchServerOptions(folder) { Port = port, AccessLogFile = log }, ServeCommand.Parse(Words(line)));

    /// <summary>
    /// In order: no arguments, no folder, a port without a value, a port that is not a number, one
    /// above 65535, and an unknown option. Parse answers each with null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--port 1")]
    [InlineData("patch --port")]
    [InlineData("patch --port http")]
    [InlineData("patch --port 70000")]
    [InlineData("patch --host 0.0.0.0")]
    public void Arguments_that_do_not_fit_the_usage_are_refused(string line) => Assert.Null(ServeCommand.Parse(Words(line)));

    /// <summary>
    /// Dropping empty entries turns "" into an empty array, as when the command is run without
    /// arguments, not into one empty word.
    /// </summary>
    private static string[] Words(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Leaves the end of the range open, so 4000 is sent as "bytes=4000-" and asks for everything
    /// from there on. The start must not be negative, or RangeHeaderValue throws.
    /// </summary>
    private static Task<HttpResponseMessage> GetRange(string url, long from)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Range = new RangeHeaderValue(from, null);
        return Client.SendAsync(request);
    }

    /// <summary>A request line sent as written, so no client tidies the path first.</summary>
    private static async Task<string> RawGet(int port, string rawPath, string headerLines = "")
    {
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, port);
        await using var stream = socket.GetStream();
        // Lines in headerLines must each end in \r\n. "Connection: close" makes the server close
        // the connection after answering; without it the read to the end below would wait on an
        // open connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: 127.0.0.1\r\n{headerLines}Connection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Returns the raw answer with status line and headers, so callers can check how it starts.
        return await reader.ReadToEndAsync();
    }
}
