/*
 * Runs DownloadClient against a local server and checks the reported result, the file on disk and
 * the server's request log together. PatchRepo supplies entries, faults and the log, while
 * LiveHost runs the engine. Each transfer test pumps the host until DownloadExecutor.Instance
 * exists, takes a client from it, sends, and pumps again until the callback has run or the file
 * has appeared. Nothing progresses without pumping.
 */
using Gantry.Download;
using Gantry.Tools.Serve;

namespace Gantry.Tests.Download;

/// <summary>The resumable client against a real patch server, with a partial file already on disk.</summary>
public sealed class DownloadClientTests : IDisposable
{
    private const int Served = 3000;
    private readonly PatchRepo repo = new();
    private readonly LiveHost host;

    public DownloadClientTests() => host = new LiveHost(repo.Root);

    /// <summary>
    /// The host uses the repository's folder, so it goes first.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        repo.Dispose();
    }

    /// <summary>
    /// The values are the length already on disk, the length the client is told, the range in the
    /// server log, the status and the final length. A null range means no request is logged, "-"
    /// means one without a range, and a final length of -1 means no file is left.
    /// </summary>
    [Theory]
    [InlineData("a partial file resumes from its length", 1000, Served, "bytes=1000-", 206, Served)]
    [InlineData("a file at full length is checked without a request", Served, Served, null, 0, Served)]
    [InlineData("a file longer than listed is downloaded whole", Served + 5, Served, "-", 200, Served)]
    [InlineData("a range beyond the served file drops the target", Served, Served + 100, "bytes=3000-", 416, -1)]
    public void A_resumed_download_asks_for_the_missing_tail_only(string situation, int present, int listed, string? loggedRange, int status, long finalLength)
    {
        _ = situation;
        var content = repo.Bytes(Served);
        var entry = repo.Add("files/part.k", content, listedSize: listed);
        Directory.CreateDirectory(repo.Storage + "/files");
        // The ten extra bytes let the file reach 3005. With 1000, it holds a true prefix of the
        // content, so a correct resume rebuilds the content exactly.
        File.WriteAllBytes(entry.fullPath, [.. content.Concat(new byte[10]).Take(present)]);
        DownloadClient? client = null;
        (bool Succ, long Code)? outcome = null;
        host.Pump(() => DownloadExecutor.Instance is not null);

        client = DownloadExecutor.Instance!.GetClient(repo.Urls().GetDefaultUrl(out _) + entry.md5Path, entry.fullPath, listed, useRangeDownload: true);
        client.SendRequest((succ, _, code, _) => outcome = (succ, code));

        Assert.True(host.Pump(() => outcome is not null));
        Assert.Equal(status, outcome!.Value.Code);
        // Only 416 counts as failure; the case that sends no request succeeds with code 0.
        Assert.Equal(status != 416, outcome.Value.Succ);
        Assert.Equal(finalLength, File.Exists(entry.fullPath) ? new FileInfo(entry.fullPath).Length : -1);
        if (finalLength == Served) Assert.Equal(content, File.ReadAllBytes(entry.fullPath));
        Assert.False(File.Exists(entry.fullPath + DownloadClient.TempFileSuffix));
        var requests = repo.Requests(entry);
        if (loggedRange is null) Assert.Empty(requests);
        else Assert.StartsWith($"GET {PatchRepo.UrlPath(entry)} \"{loggedRange}\" {status} ", Assert.Single(requests), StringComparison.Ordinal);
        DownloadExecutor.Instance!.PutClient(client);
    }

    /// <summary>
    /// The cases fit 25,600 bytes a second: 1,048,576 bytes take 40.96 seconds, rounded up to 41,
    /// plus 4 gives 45. One byte over 25,600 already costs a second more. A negative size adds no
    /// time, and huge sizes stop at the maximum without overflowing.
    /// </summary>
    [Theory]
    [InlineData(1_048_576, 45)]
    [InlineData(-1, 4)]
    [InlineData(25_601, 6)]
    [InlineData(200_000_000_000, DownloadClient.kMaxTimeoutSec)]
    [InlineData(long.MaxValue, DownloadClient.kMaxTimeoutSec)]
    public void The_time_out_is_the_size_at_the_estimated_speed_rounded_up_plus_four_seconds(long size, int seconds) =>
        Assert.Equal(seconds, DownloadClient.TimeoutFor(size));

    [Theory]
    [InlineData("a size no timer can wait for", "http", 200_000_000_000L, true, 200)]
    [InlineData("a scheme the client does not speak", "ftp", Served, false, 0)]
    [InlineData("a local file", "file", Served, false, 0)]
    public void A_request_of_any_listed_size_or_url_reports_once_and_only_a_sent_one_succeeds(string situation, string scheme, long listed, bool succ, long status)
    {
        _ = situation;
        var entry = repo.Add("files/odd.k", repo.Bytes(Served), listedSize: listed);
        // The default branch swaps only the scheme, so the ftp address still points at the running
        // server and the scheme alone causes the failure.
        var url = scheme switch
        {
            "http" => repo.BaseUrl() + "repo/" + entry.md5Path,
            "file" => "file://" + Path.Combine(repo.Served, "repo", entry.md5Path),
            _ => repo.BaseUrl().Replace("http:", scheme + ":", StringComparison.Ordinal) + "repo/" + entry.md5Path,
        };
        host.Pump(() => DownloadExecutor.Instance is not null);
        (bool Succ, string? Error, long Code)? outcome = null;

        var client = DownloadExecutor.Instance!.GetClient(url, entry.fullPath, listed, useRangeDownload: false);
        client.SendRequest((ok, error, code, _) => outcome = (ok, error, code));

        Assert.True(host.Pump(() => outcome is not null, seconds: 10));
        Assert.Equal((succ, status), (outcome!.Value.Succ, outcome.Value.Code));
        // The error is null exactly when the request succeeds.
        Assert.Equal(succ, outcome.Value.Error is null);
        DownloadExecutor.Instance!.PutClient(client);
    }

    [Fact]
    public void A_request_that_outlives_its_time_out_while_receiving_lowers_the_speed_estimate()
    {
        var entry = repo.Add("files/slow.k", 1000);
        repo.Faults[0].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.StallAfterHeaders, 60_000));
        host.Pump(() => DownloadExecutor.Instance is not null);
        string? error = null;
        // The counter may already hold earlier time-outs, so only the difference is checked.
        var timeoutsBefore = DownloadExecutor.Instance!.GlobalTimeoutTimes;

        var client = DownloadExecutor.Instance!.GetClient(repo.BaseUrl() + "repo/" + entry.md5Path, entry.fullPath, entry.size, useRangeDownload: false);
        client.SendRequest((_, text, _, _) => error = text);

        Assert.True(host.Pump(() => error is not null));
        // 1000 bytes round up to one second, plus 4.
        Assert.Equal(5, client.timeout);
        Assert.Equal("timeout", error);
        // 24,320 is 25,600 less 5 percent.
        Assert.Equal(24320, DownloadConfig.TimeoutEstimateSpeed);
        Assert.Equal(timeoutsBefore + 1, DownloadExecutor.Instance!.GlobalTimeoutTimes);
    }

    [Fact]
    public void Quitting_in_the_middle_of_a_transfer_ends_the_request_unreported()
    {
        // The listed size is far above the 1000 real bytes, so the time-out is at least the 45
        // seconds seen for a smaller size and does not end the request first.
        var entry = repo.Add("files/stalled.k", repo.Bytes(1000), listedSize: 100_000_000);
        repo.Faults[0].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.StallAfterHeaders, 60_000));
        Directory.CreateDirectory(Path.GetDirectoryName(entry.fullPath)!);
        var quitting = new LiveHost(Path.Combine(repo.Root, "quitting"));
        quitting.Pump(() => DownloadExecutor.Instance is not null);
        var reported = false;

        var client = DownloadExecutor.Instance!.GetClient(repo.BaseUrl() + "repo/" + entry.md5Path, entry.fullPath, entry.size, useRangeDownload: false);
        client.SendRequest((_, _, _, _) => reported = true);
        // The target file appearing shows that the transfer has begun, so the host is disposed in
        // the middle of it.
        Assert.True(quitting.Pump(() => File.Exists(entry.fullPath)));
        quitting.Dispose();

        // The server logs a request once it ends: the stalled one ends only when the client gives up.
        Assert.Single(repo.Requests(entry));
        Assert.False(reported);
    }
}
