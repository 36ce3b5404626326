/*
 * Checks files on disk against their records by size or MD5, and tests the queue and counters of a
 * download job. Record writes a file into a temporary folder and describes what it should hold, so
 * a test can make the two disagree. The comparer and the collector are started with Init and then
 * Run, and are waited for through isDone; the collection's check is a routine stepped by RunToEnd.
 * No server takes part: the job tests report success and failure themselves.
 */
using System.Collections;
using Gantry.Download;
using Gantry.Formats;
using Gantry.Resource;
using Gantry.Tests.Util;

namespace Gantry.Tests.Download;

public sealed class FileCheckTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// content is what lies on disk, with null for no file, while expected supplies the recorded
    /// size and MD5. The size counts characters, which equals the byte count only for ASCII text
    /// like that used here.
    /// </summary>
    private ResFileInfo Record(string file, string? content, string expected, string? md5 = null)
    {
        var path = folder[file];
        if (content is not null) folder.Write(file, content);
        return new ResFileInfo(file, path, ProviderType.Patch, expected.Length, MD5Digest.Parse(md5 ?? MD5Utils.CalculateMD5(expected)!), false);
    }

    /// <summary>
    /// The result of SpinUntil is dropped, so a check that hangs shows up after ten seconds as a
    /// failed assertion in the caller.
    /// </summary>
    private static FileInfoCompare Compare(DownloadCheckMethod method, bool removeDiff, IReadOnlyDictionary<string, string>? cache, params ResFileInfo[] entries)
    {
        var compare = new FileInfoCompare { RemoveDiffFile = removeDiff, maxWorker = 3 };
        compare.Init(method, entries, cache);
        compare.Run();
        SpinWait.SpinUntil(() => compare.isDone, TimeSpan.FromSeconds(10));
        return compare;
    }

    /// <summary>
    /// Stands in for the engine's frame loop; the pause gives background work time between steps.
    /// </summary>
    private static void RunToEnd(IEnumerator routine)
    {
        while (routine.MoveNext()) Thread.Sleep(1);
    }

    [Fact]
    public void A_job_without_entries_is_done_and_starts_no_worker()
    {
        var compare = new FileInfoCompare();
        compare.Init(DownloadCheckMethod.MD5, [], null);
        compare.Run();

        // There is no wait before this line: with nothing to check, isDone must hold as soon as
        // Run returns.
        Assert.True(compare.isDone);
        Assert.Empty(compare.GetResults());
    }

    [Fact]
    public void Each_method_sorts_the_files_and_removes_the_ones_that_differ()
    {
        // "CONTENT" and "content" are both 7 bytes long, so the digest alone tells them apart.
        var good = Record("good.txt", "content", "content");
        var wrongContent = Record("wrong.txt", "CONTENT", "content");
        var missing = Record("missing.txt", null, "content");

        var byMD5 = Compare(DownloadCheckMethod.MD5, removeDiff: true, null, good, wrongContent, missing);
        Assert.Equal([good], byMD5.GetResults());
        // Sorted before comparing, so the test doesn't depend on the order in which the workers
        // finish.
        Assert.Equal(new[] { "missing.txt", "wrong.txt" }, byMD5.notsameFiles.Select(e => e.file).Order());
        Assert.False(File.Exists(wrongContent.fullPath));
        Assert.True(File.Exists(good.fullPath));

        // The MD5 pass deleted this file, so it is written again; by size, 7 against 7, it now
        // counts as the same.
        var again = Record("wrong.txt", "CONTENT", "content");
        var bySize = Compare(DownloadCheckMethod.Size, removeDiff: true, null, good, again);
        Assert.Equal(2, bySize.GetResults().Count);

        // Without a method no file counts as the same, so removal deletes the good one too.
        var byNone = Compare(DownloadCheckMethod.None, removeDiff: true, null, good, again);
        Assert.Empty(byNone.GetResults());
        Assert.False(File.Exists(good.fullPath) || File.Exists(again.fullPath));
    }

    [Fact]
    public void A_cached_MD5_is_trusted_for_a_file_whose_size_matches()
    {
        var sameSizeOtherBytes = Record("a.txt", "CONTENT", "content");

        // The cache gives a.txt the digest its record expects, which hides the differing bytes.
        // removeDiff is off so that the file survives for the second comparison.
        var withCache = Compare(DownloadCheckMethod.MD5, removeDiff: false, new Dictionary<string, string> { ["a.txt"] = sameSizeOtherBytes.md5!.Value.ToString() }, sameSizeOtherBytes);
        var withoutCache = Compare(DownloadCheckMethod.MD5, removeDiff: false, null, sameSizeOtherBytes);

        Assert.Single(withCache.GetResults());
        Assert.Empty(withoutCache.GetResults());
    }

    [Fact]
    public void The_presence_check_reports_progress_to_the_total_and_marks_present_files_done()
    {
        var collection = new DownloadCollection();
        // "x0" to "x9" have 2 bytes and "x10" to "x19" have 3, so the present files add up to 50
        // bytes.
        var present = Enumerable.Range(0, 20).Select(i => Record($"f{i}.bin", "x" + i, "x" + i)).ToList();
        var absent = Record("gone.bin", null, "zz");
        foreach (var entry in present.Append(absent)) collection.AddRequest(entry);
        var reports = new List<(int Done, int Total)>();

        RunToEnd(collection.CheckSameFiles(DownloadCheckMethod.MD5, true, (done, total) => reports.Add((done, total)), null));

        // The missing file counts as checked too: 20 present and 1 absent give 21.
        Assert.Equal((21, 21), reports[^1]);
        Assert.All(reports, r => Assert.Equal(21, r.Total));
        Assert.True(present.All(e => e.isDone));
        Assert.False(absent.isDone);
        Assert.Equal(present.Sum(e => e.size), collection.sizeDoneWithoutProgress);
    }

    [Fact]
    public void An_empty_collection_checks_nothing_calls_no_callback_and_counts_as_complete()
    {
        var collection = new DownloadCollection();
        var calls = 0;

        RunToEnd(collection.CheckSameFiles(DownloadCheckMethod.MD5, true, (_, _) => calls++, null));

        Assert.Equal(0, calls);
        // Zero of zero must read as complete, not as a division by zero.
        Assert.Equal(1f, collection.progress);
    }

    [Fact]
    public void A_collector_keeps_the_first_value_of_a_path()
    {
        var first = Record("same.txt", "one", "one");
        var collector = new MD5Collector();
        // The repeated record yields one entry, and the file that isn't on disk yields none.
        collector.Init(null, [first, first, Record("none.txt", null, "x")]);
        collector.Run();
        SpinWait.SpinUntil(() => collector.isDone, TimeSpan.FromSeconds(10));

        Assert.Equal(new Dictionary<string, string> { ["same.txt"] = MD5Utils.CalculateMD5("one")! }, collector.GetResult());
    }

    [Fact]
    public void A_job_counts_a_record_once_but_queues_it_each_time_and_a_done_copy_pops_as_a_success()
    {
        var job = new DownloadJob("j", 10, new DownloadUrlGroup(["http://a/"]));
        var entry = Record("e.bin", null, "abc");
        job.AddRequest(entry);
        job.AddRequest(entry);
        // The second add changes neither the count nor the 3 bytes, yet leaves another copy in the
        // queue. Once the record has succeeded, the next pop returns null for that copy and
        // succCount ends at 1.
        Assert.Equal((1, 3L), (job.totalCount, job.sizeTotal));

        Assert.Same(entry, job.PopToDownload());
        job.OnSucc(entry);
        Assert.Null(job.PopToDownload());

        Assert.Equal((1, true, true), (job.succCount, job.isDone, job.isSucc));
    }

    [Fact]
    public void Failed_records_wait_in_the_failed_list_unless_the_job_recovers_them()
    {
        var job = new DownloadJob("j", 10, new DownloadUrlGroup([]));
        var entry = Record("e.bin", null, "abc");
        job.AddRequest(entry);
        job.OnFail(job.PopToDownload()!);
        // A job is done when nothing is left to try, even if a record failed; isSucc tells the two
        // apart.
        Assert.Equal((1, true, false), (job.failedCount, job.isDone, job.isSucc));

        job.RecoverFailed();
        Assert.Same(entry, job.PopToDownload());

        // With automatic recovery OnFail queues the record again at once, so the failed count
        // stays 0 and no RecoverFailed call is needed.
        job.SetAutoRecover(true);
        job.OnFail(entry);
        Assert.Equal(0, job.failedCount);
        Assert.Same(entry, job.PopToDownload());
    }
}
