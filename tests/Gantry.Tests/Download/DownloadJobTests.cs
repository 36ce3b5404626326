/*
 * Runs whole downloads against two local servers and judges them by three things: the job's state,
 * the files on disk and the servers' access logs. A typical test adds a file to the repo, plants
 * faults by server and attempt number, starts a job and pumps the host until the job is done. The
 * logs then show which server was asked, in what order and with which byte range. Later tests
 * cover staging files, links in the way of a download, the compressed file list and the log lines
 * of failed tries.
 */
using Gantry.Download;
using Gantry.Engine.Tests.Assets;
using Gantry.Resource;
using Gantry.Formats;
using Gantry.Patch;
using Gantry.Pools;
using Gantry.Tests.Patch;
using Gantry.Tools.Serve;
using Gantry.Util;

namespace Gantry.Tests.Download;

/// <summary>Jobs downloading from real patch servers on loopback, with faults injected on the first tries.</summary>
public sealed class DownloadJobTests : IDisposable
{
    private readonly PatchRepo repo = new(serverCount: 2);
    private readonly LiveHost host;

    public DownloadJobTests() => host = new LiveHost(repo.Root);

    /// <summary>
    /// The host goes first, so that it is shut down before the repo whose folder it was built on.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        repo.Dispose();
    }

    [Fact]
    public void A_job_of_fifty_files_lands_byte_exact_with_one_request_each()
    {
        // Sizes run from 1,000 to 148,049 bytes in steps of 3,001, so no two files are of equal
        // length.
        var entries = Enumerable.Range(0, 50).Select(i => repo.Add($"files/f{i}.k", 1000 + i * 3001)).ToList();
        var job = Job("fifty", entries);

        job.Start();

        Assert.True(host.Pump(() => job.isDone));
        Assert.True(job.isSucc);
        Assert.All(entries, entry =>
        {
            Assert.True(entry.isDone);
            Assert.Equal(repo.ServedBytes(entry), File.ReadAllBytes(entry.fullPath));
            // Comparing the whole log of an entry with a single line proves both that there was
            // one request and that it asked for no byte range.
            Assert.Equal([AccessLog.Line("GET", PatchRepo.UrlPath(entry), null, 200, entry.size)], repo.Requests(entry));
        });
        Assert.Equal(job.sizeTotal, job.sizeDone);
    }

    /// <summary>
    /// The last column is the status the first server logs. Faults that strike in or after the
    /// headers still log 200, so there the client has to notice the failure by itself.
    /// </summary>
    public static TheoryData<string, FaultKind, int, int> FirstTryFaults => new()
    {
        { "404", FaultKind.Status, 404, 404 },
        { "500", FaultKind.Status, 500, 500 },
        { "dropped after 1000 bytes", FaultKind.DropAfter, 1000, 200 },
        { "wrong bytes", FaultKind.WrongBytes, 0, 200 },
        { "stalled after the headers", FaultKind.StallAfterHeaders, 60_000, 200 },
    };

    [Theory]
    [MemberData(nameof(FirstTryFaults))]
    public void A_fault_on_the_first_try_is_retried_on_the_next_server_and_ends_with_the_listed_md5(string fault, FaultKind kind, int value, int loggedStatus)
    {
        _ = fault;
        var entry = repo.Add("files/one.k", 20_000);
        // Only the first request to server 0 is spoilt. Server 1 has no fault, so the second try
        // must succeed there.
        repo.Faults[0].Add(new FaultRule(PatchRepo.UrlPath(entry), kind, value, FaultRule.First(1)));
        var job = Job("one", [entry]);

        job.Start();

        Assert.True(host.Pump(() => job.isDone));
        Assert.True(job.isSucc);
        Assert.Equal(repo.ServedBytes(entry), File.ReadAllBytes(entry.fullPath));
        Assert.Equal(loggedStatus, Status(Assert.Single(repo.Requests(entry, server: 0))));
        Assert.Equal([AccessLog.Line("GET", PatchRepo.UrlPath(entry), null, 200, entry.size)], repo.Requests(entry, server: 1));
    }

    [Fact]
    public void Three_failed_tries_walk_the_servers_and_an_auto_recovering_job_starts_again_from_the_default()
    {
        var entry = repo.Add("files/one.k", 5_000);
        // The three tries go to server 0, server 1 and server 0 again, which gives 404, 500, 404.
        // That is why server 0 needs two faulty attempts and server 1 only one.
        repo.Faults[0].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.Status, 404, FaultRule.First(2)));
        repo.Faults[1].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.Status, 500, FaultRule.First(1)));
        var failing = Job("failing", [entry]);

        failing.Start();

        Assert.True(host.Pump(() => failing.isDone));
        Assert.Equal((false, 1), (failing.isSucc, failing.failedCount));
        Assert.Equal([404, 404], repo.Requests(entry, 0).Select(Status));
        Assert.Equal([500], repo.Requests(entry, 1).Select(Status));

        var recovering = Job("recovering", [entry]);
        recovering.SetAutoRecover(true);
        // Attempt numbers run on from the failed job. The new job's first round uses attempts 3
        // and 4 on server 0 and attempt 2 on server 1, all 404. Recovery then begins again at
        // server 0, whose attempt 5 has no fault and returns 200.
        repo.Faults[0].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.Status, 404, new HashSet<int> { 3, 4 }));
        repo.Faults[1].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.Status, 404, new HashSet<int> { 2 }));
        recovering.Start();

        Assert.True(host.Pump(() => recovering.isDone));
        Assert.True(recovering.isSucc);
        Assert.Equal([404, 404, 404, 404, 200], repo.Requests(entry, 0).Select(Status));
        Assert.Equal([500, 404], repo.Requests(entry, 1).Select(Status));
    }

    [Fact]
    public void Two_jobs_asking_for_one_file_make_one_request_and_both_succeed()
    {
        var shared = repo.Add("files/shared.k", 300_000);
        var other = repo.Add("files/other.k", 1_000);
        var first = Job("first", [shared]);
        // The shared file comes second in this job, behind one of its own, so the job has to
        // succeed through a transfer that the first job asked for.
        var second = Job("second", [other, shared]);

        first.Start();
        second.Start();

        Assert.True(host.Pump(() => first.isDone && second.isDone));
        Assert.True(first.isSucc && second.isSucc);
        Assert.Single(repo.Requests(shared));
        Assert.Equal(repo.ServedBytes(shared), File.ReadAllBytes(shared.fullPath));
    }

    [Theory]
    [InlineData(false, 206)]
    [InlineData(true, 200)]
    public void A_large_file_that_broke_off_four_times_resumes_from_its_partial_length(bool serverIgnoresRange, int fifthStatus)
    {
        var entry = repo.Add("files/large.k", 600_000);
        var path = PatchRepo.UrlPath(entry);
        // The first round breaks off on server 0, server 1 and server 0. Recovery starts a second
        // round on server 0, the fourth break, and the fifth try is the second request to server
        // 1, which sends the rest or, if told to ignore the range, the whole file.
        repo.Faults[0].Add(new FaultRule(path, FaultKind.DropAfter, 100_000, FaultRule.First(3)));
        repo.Faults[1].Add(new FaultRule(path, FaultKind.DropAfter, 100_000, FaultRule.First(1)));
        if (serverIgnoresRange) repo.Faults[1].Add(new FaultRule(path, FaultKind.IgnoreRange, Attempts: new HashSet<int> { 2 }));
        var job = Job("large", [entry]);
        job.SetAutoRecover(true);

        job.Start();

        Assert.True(host.Pump(() => job.isDone));
        Assert.True(job.isSucc);
        Assert.Equal(repo.ServedBytes(entry), File.ReadAllBytes(entry.fullPath));
        // The final file must be alone in its folder: the partial file the resume started from may
        // not stay behind.
        Assert.Equal([entry.fullPath], Directory.GetFiles(Path.GetDirectoryName(entry.fullPath)!));
        // A quoted dash in the log means that no range was sent. The tries on server 0 all start
        // from the first byte, including the fourth, so resuming begins only after four breaks.
        Assert.All(repo.Requests(entry, 0), line => Assert.Contains(" \"-\" ", line, StringComparison.Ordinal));
        // Split at spaces, a log line gives the range in field 2, the status in field 3 and the
        // bytes sent in field 4. A range of "bytes=65536-" loses its quotes, its prefix and the
        // closing dash, which leaves 65536.
        var fifth = repo.Requests(entry, 1)[1].Split(' ');
        var offset = long.Parse(fifth[2].Trim('"')["bytes=".Length..^1], System.Globalization.CultureInfo.InvariantCulture);
        // The exact offset depends on how much reached the disk before the break, so only its
        // bounds are checked. A single try can deliver at most 100,000 bytes.
        Assert.InRange(offset, 1, 100_000);
        Assert.Equal(fifthStatus, int.Parse(fifth[3], System.Globalization.CultureInfo.InvariantCulture));
        // With 206 the server sends only the rest, so an offset of 100,000 leaves 500,000 of the
        // 600,000 bytes. With 200 it sends them all, and the client must not append them to its
        // partial file.
        Assert.Equal(fifthStatus == 206 ? entry.size - offset : entry.size, long.Parse(fifth[4], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_file_is_at_its_target_only_once_checked_so_a_run_killed_before_the_check_leaves_nothing_the_next_start_trusts()
    {
        var entry = repo.Add("files/killed.k", 50_000);
        repo.Faults[0].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.StallAfterHeaders, 1_500, FaultRule.First(1)));
        var folder = Path.GetDirectoryName(entry.fullPath)!;
        var job = Job("killed", [entry]);
        job.Start();

        // The stalled first response holds the transfer open long enough to catch its file on disk
        // before the check has run.
        Assert.True(host.Pump(() => Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any()));
        var unfinished = Assert.Single(Directory.GetFiles(folder));
        Assert.False(File.Exists(entry.fullPath));
        Assert.True(host.Pump(() => job.isDone));
        Assert.True(job.isSucc);
        Assert.False(File.Exists(unfinished));

        // The kill: the next start finds a full-length file of the wrong content where the transfer wrote it.
        File.Delete(entry.fullPath);
        // Inverting each byte keeps the length but changes all the content, so size alone cannot
        // tell this file from a good one.
        File.WriteAllBytes(unfinished, [.. repo.ServedBytes(entry).Select(b => (byte)~b)]);
        // The old entry is already marked done, so a fresh one stands for the state after a
        // restart.
        var restarted = new ResFileInfo(entry.file, entry.fullPath, ProviderType.Patch, entry.size, entry.md5, false);
        var check = new FileInfoCompare();
        check.Init(DownloadCheckMethod.MD5, [restarted], new Dictionary<string, string> { [entry.file] = entry.md5.ToString()! });
        check.Run();
        Assert.True(SpinWait.SpinUntil(() => check.isDone, TimeSpan.FromSeconds(10)));
        // No result means that the compare did not take the file as present: it lies under the
        // unfinished name, not at the target path.
        Assert.Empty(check.GetResults());

        var again = Job("restarted", [restarted]);
        again.Start();
        Assert.True(host.Pump(() => again.isDone));
        Assert.True(again.isSucc);
        Assert.Equal(repo.ServedBytes(entry), File.ReadAllBytes(entry.fullPath));
        Assert.False(File.Exists(unfinished));
    }

    [Fact]
    public void A_body_longer_than_the_listed_size_is_cut_off_fails_the_check_and_is_not_kept()
    {
        // The server sends 200,000 bytes for a file listed with 1,000. The fault is the same on
        // both servers, so all three tries are used up and nothing may stay in the folder.
        var entry = repo.Add("files/long.k", repo.Bytes(200_000), listedSize: 1_000);
        var job = Job("long", [entry]);

        job.Start();

        Assert.True(host.Pump(() => job.isDone));
        Assert.Equal((false, false), (job.isSucc, entry.isDone));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(entry.fullPath)!));
        Assert.Equal(3, repo.Requests(entry, 0).Count + repo.Requests(entry, 1).Count);
    }

    [Fact]
    public void A_job_started_again_after_the_executor_went_idle_downloads_what_it_was_given_since()
    {
        var entry = repo.Add("files/later.k", 1_000);
        var job = Job("later", []);
        job.Start();
        // The empty job gives the executor nothing to do, and the test waits for enabledCache to
        // turn false as the sign that it has gone idle. Adding the entry sooner would miss the
        // case under test, in which Start has to wake it.
        Assert.True(host.Pump(() => DownloadExecutor.Instance is { enabledCache: false }));

        job.AddRequest(entry);
        job.Start();

        Assert.True(host.Pump(() => job.isDone, seconds: 10));
        Assert.True(job.isSucc);
    }

    [Fact]
    public void A_file_whose_folder_cannot_be_made_fails_its_tries_and_the_other_files_still_land()
    {
        var blocked = repo.Add("blocked/one.k", 1_000);
        var fine = repo.Add("files/two.k", 1_000);
        Directory.CreateDirectory(repo.Storage);
        // A plain file takes the name that the folder needs, so creating the folder fails on each
        // try.
        File.WriteAllText(Path.Combine(repo.Storage, "blocked"), "a file where the folder should be");
        var job = Job("blocked", [blocked, fine]);

        job.Start();

        Assert.True(host.Pump(() => job.isDone));
        Assert.Equal((false, 1, 1), (job.isSucc, job.failedCount, job.succCount));
        Assert.Equal(repo.ServedBytes(fine), File.ReadAllBytes(fine.fullPath));
        // The folder is made before the request goes out, so neither server hears of the blocked
        // file.
        Assert.Empty(repo.Requests(blocked, 0).Concat(repo.Requests(blocked, 1)));
    }

    [Theory]
    [InlineData("the staging name links to a file outside", DownloadItem.StagingSuffix, true)]
    [InlineData("the staging name links to where no file is yet", DownloadItem.StagingSuffix, false)]
    [InlineData("the final name links to a file outside", "", true)]
    public void A_link_in_the_way_of_a_download_is_replaced_and_nothing_outside_the_storage_is_written(string situation, string linkSuffix, bool outsideExists)
    {
        var entry = repo.Add("bundles/android/mid.bin", 20_000);
        var outside = Path.Combine(repo.Root, "outside", "precious.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        // In the second case the link points at nothing. Writing through it would create the
        // outside file, which the null expected further down rules out.
        if (outsideExists) File.WriteAllText(outside, "precious");
        Directory.CreateDirectory(Path.GetDirectoryName(entry.fullPath)!);
        File.CreateSymbolicLink(entry.fullPath + linkSuffix, outside);
        using var roots = StorageRoots.Scope(repo.Storage);
        var job = Job("linked", [entry]);

        job.Start();

        Assert.True(host.Pump(() => job.isDone));
        Assert.Equal(outsideExists ? "precious" : null, File.Exists(outside) ? File.ReadAllText(outside) : null);
        Assert.True(job.isSucc, situation);
        Assert.Null(new FileInfo(entry.fullPath).LinkTarget);
        Assert.Equal(repo.ServedBytes(entry), File.ReadAllBytes(entry.fullPath));
        // Listing file system entries, not just files, also catches a leftover link under the
        // staging name.
        Assert.Equal([entry.fullPath], Directory.GetFileSystemEntries(Path.GetDirectoryName(entry.fullPath)!));
    }

    [Theory]
    [InlineData("not a GZip block")]
    [InlineData("a list of no entries")]
    public void A_downloaded_file_list_that_unzips_to_no_entry_is_no_list(string served)
    {
        // The version gives the true size and MD5 of either body, so the refusal comes from
        // unpacking and parsing, not from the download check.
        var body = served == "not a GZip block" ? "plain text"u8.ToArray() : FileUtils.Zip("");
        var version = ServeFileList(body);

        Assert.Null(FetchFileList(version));
    }

    [Fact]
    public void A_downloaded_file_list_inflating_past_the_cap_is_no_list_and_the_error_names_the_cap()
    {
        // One row is 43 bytes, so 100,000 of them inflate to 4,300,000 bytes, well past the cap of
        // 1,048,576 set below. Equal rows compress to a small download.
        var row = "ui/a.k|0123456789abcdef0123456789abcdef|1|\n";
        var version = ServeFileList(FileUtils.Zip(string.Concat(Enumerable.Repeat(row, 100_000))));
        using var log = EngineLogCapture.Start();
        FileUtils.MaxInflatedBytes = 1024 * 1024;
        try
        {
            Assert.Null(FetchFileList(version));
        }
        finally
        {
            // The cap is static, so it has to be put back even when the assertion fails, or later
            // tests would run with the lower one.
            FileUtils.MaxInflatedBytes = FileUtils.DefaultMaxInflatedBytes;
        }

        Assert.Contains("FileUtils.Unzip: the content inflates past 1048576 bytes, the most FileUtils.MaxInflatedBytes allows", log.Errors);
    }

    [Theory]
    [InlineData("checked", 1)]
    [InlineData("no MD5", 0)]
    [InlineData("a negative size", 0)]
    public void A_file_list_is_fetched_only_against_the_size_and_MD5_its_version_gives(string check, int listed)
    {
        // The served list is good in all three cases and only the version changes. Without an MD5,
        // or with a negative size, there is nothing to check the body against, and no list is
        // returned.
        var version = ServeFileList(FileUtils.Zip("ui/a.k|0123456789abcdef0123456789abcdef|1|"));
        if (check == "no MD5") version.patchInfoMD5 = null;
        if (check == "a negative size") version.patchInfoSize = -1;

        Assert.Equal(listed, FetchFileList(version)?.Count ?? 0);
    }

    /// <summary>Serves <paramref name="body"/> as the compressed file list; the version that names it with its size and MD5.</summary>
    private PatchVersion ServeFileList(byte[] body)
    {
        var zip = Path.Combine(repo.Served, "p", "android", ResFileInfo.PatchInfoFullZip);
        Directory.CreateDirectory(Path.GetDirectoryName(zip)!);
        File.WriteAllBytes(zip, body);
        ResModule.Init();
        // Size and MD5 describe the compressed body as served, not the text inside it.
        return new PatchVersion { resUrls = [repo.BaseUrl()], versionPath = "p", patchInfoSize = body.Length, patchInfoMD5 = MD5Utils.CalculateMD5(body) };
    }

    /// <summary>
    /// Runs the fetch as a routine and pumps the host until it stops. The result comes back through
    /// the reference, whose first item is still null when no list was accepted.
    /// </summary>
    private PatchInfo? FetchFileList(PatchVersion version)
    {
        var found = new CoRef<PatchInfo, long>();
        var routine = RoutineDriver.Create().StartRoutine(PatchHelper.GetPatchInfo(version, found));
        Assert.True(host.Pump(() => !routine.IsRunning));
        return found.Item1;
    }

    [Fact]
    public void Each_failed_try_is_logged_with_its_URL_status_and_error()
    {
        using var log = EngineLogCapture.Start();
        var entry = repo.Add("files/one.k", 5_000);
        repo.Faults[0].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.Status, 404, FaultRule.First(1)));
        repo.Faults[1].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.WrongBytes, Attempts: FaultRule.First(1)));
        var job = Job("one", [entry]);

        job.Start();

        Assert.True(host.Pump(() => job.isDone));
        Assert.True(job.isSucc);
        var failures = log.Warnings.Where(line => line.StartsWith("Download of ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, failures.Length);
        Assert.Matches($@"^Download of http://127\.0\.0\.1:\d+/.*{entry.md5Path} failed \(try 1\): status 404, ", failures[0]);
        // The second server answered 200 with wrong bytes, so the status alone would look like
        // success; the line has to name MD5Mismatch as well.
        Assert.Matches($@"^Download of http://127\.0\.0\.1:\d+/.*{entry.md5Path} failed \(try 2\): status 200, MD5Mismatch, ", failures[1]);
    }

    [Fact]
    public void Failed_tries_reach_the_monitor_and_its_events_go_to_the_log()
    {
        using var log = EngineLogCapture.Start();
        var entry = repo.Add("files/one.k", 5_000);
        repo.Faults[0].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.WrongBytes, Attempts: FaultRule.First(1)));
        DownloadMonitor.Instance!.DecideLogEnabled(1f);
        var job = Job("one", [entry]);

        job.Start();

        // Waiting for the job alone is not enough, because the assertions also read the monitor,
        // so its success count is part of the condition.
        Assert.True(host.Pump(() => job.isDone && DownloadMonitor.Instance.succCount == 1));
        Assert.Equal(1, DownloadMonitor.Instance.failCount);
        Assert.Contains(log.Infos, line => line.StartsWith($"Download event failed: 0, 1, ", StringComparison.Ordinal)
            && line.EndsWith($"{entry.md5Path}, MD5Mismatch, , 200", StringComparison.Ordinal));
    }

    private DownloadJob Job(string name, IEnumerable<ResFileInfo> entries)
    {
        var job = new DownloadJob(name, DownloadConfig.kPriorityPatch, repo.Urls());
        foreach (var entry in entries) job.AddRequest(entry);
        return job;
    }

    /// <summary>
    /// The status is the last field but one, with the byte count after it.
    /// </summary>
    private static int Status(string logLine) => int.Parse(logLine.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
}
