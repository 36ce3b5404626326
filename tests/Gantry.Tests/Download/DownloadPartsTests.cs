/*
 * Checks the rules that decide what is downloaded and when, without any transfer: queue order,
 * priorities, the split into a patch and a playing job, and selection by pattern. The second half
 * covers the watchers for a lost network, for waits that hang and for progress marks. Time moves
 * only when a test steps the host or advances its clock, so the expected seconds can be worked out
 * exactly. Jobs are examined by popping their entries, and the global managers are reached through
 * their instances, which need the host to exist first.
 */
using Gantry.Download;
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.UI;
using Gantry.Patch;
using Gantry.Resource;
using Gantry.Sdk;

namespace Gantry.Tests.Download;

/// <summary>The scheduling rules, job splits and watchers of the download engine, on a hand-stepped clock and without a server.</summary>
public sealed class DownloadPartsTests : IDisposable
{
    /// <summary>
    /// Kept as a long, since 2 GB is 2,147,483,648, one more than an int can hold.
    /// </summary>
    private const long GB = 1024L * 1024 * 1024;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// After the descending sort, ten files swap 10 with 1 (places 0 and 9) and 8 with 3 (places 2
    /// and 7), while 6 and 5 stay put. Five files swap only 5 with 1, and four come out merely
    /// sorted.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 }, new long[] { 1, 9, 3, 7, 6, 5, 4, 8, 2, 10 })]
    [InlineData(new long[] { 1, 2, 3, 4, 5 }, new long[] { 1, 4, 3, 2, 5 })]
    [InlineData(new long[] { 1, 3, 2, 4 }, new long[] { 4, 3, 2, 1 })]
    public void Shuffle_sorts_largest_first_and_swaps_small_files_to_the_front(long[] sizes, long[] expected)
    {
        var job = new DownloadJob("j", 10, new DownloadUrlGroup([]));
        foreach (var (size, i) in sizes.Select((size, i) => (size, i))) job.AddRequest(Entry($"f{i}", size));

        job.Shuffle();

        Assert.Equal(expected, Drain(job).Select(entry => entry.size));
    }

    [Fact]
    public void Jobs_run_by_priority_in_registration_order_and_the_head_job_sets_the_limit()
    {
        var executor = DownloadExecutor.Instance!;
        var patch = new DownloadJob("_patch", 10, new DownloadUrlGroup([]));
        patch.SetMaxConcurrent(10);
        var instant = new DownloadJob("_instant", 1, new DownloadUrlGroup([]));
        var playing = new DownloadJob("_playing", 10, new DownloadUrlGroup([]));

        Assert.True(executor.RegisterJob(patch));
        Assert.True(executor.RegisterJob(instant));
        Assert.True(executor.RegisterJob(playing));
        Assert.False(executor.RegisterJob(patch));

        Assert.Equal([instant, patch, playing], executor.Jobs);
        // A lower number runs first, so instant leads although it was registered second. It set no
        // limit of its own, so 3 is a job's default; once it stops, patch leads and its 10
        // applies.
        Assert.Equal(3, executor.maxConcurrent);
        instant.Stop();
        Assert.Equal(10, executor.maxConcurrent);
    }

    [Fact]
    public void A_job_with_an_entry_added_twice_counts_it_once_and_pops_a_done_copy_as_a_success()
    {
        var job = new DownloadJob("j", 10, new DownloadUrlGroup([]));
        var entry = Entry("a", 100);
        job.AddRequest(entry);
        job.AddRequest(entry);

        Assert.Same(entry, job.PopToDownload());
        job.OnSucc(entry);

        // The second copy is already done when its turn comes, so the pop returns null, and the
        // counts still speak of one file of 100 bytes.
        Assert.Null(job.PopToDownload());
        Assert.Equal((1, 100L, 1, true), (job.totalCount, job.sizeTotal, job.succCount, job.isSucc));
        Assert.Equal((100L, 0L, 1f), (job.sizeDone, job.sizeLeft, job.progress));
        Assert.True(new DownloadJob("empty", 1, new DownloadUrlGroup([])).isSucc);
        // With no bytes at all, progress must be 1 and not the result of dividing zero by zero.
        Assert.Equal(1f, new DownloadCollection().progress);
    }

    /// <summary>
    /// Each file is 2 GB. A phase of 4096 MB takes a and b, which fill it exactly, and leaves c to
    /// the playing job. In 32 bits that limit would wrap to 0 bytes and leave the patch job empty.
    /// </summary>
    public static TheoryData<string, int, bool, string[], string[]> PhaseSplits => new()
    {
        { "no phase limit", -1, true, ["a", "b", "c"], [] },
        { "a phase of 0 MB", 0, true, [], ["a", "b", "c"] },
        { "4096 MB, counted in 64 bits", 4096, true, ["a", "b"], ["c"] },
        { "the split switched off", 0, false, ["a", "b", "c"], [] },
    };

    [Theory]
    [MemberData(nameof(PhaseSplits))]
    public void The_patch_job_takes_the_front_of_the_list_up_to_the_phase_size_and_lazy_or_present_files_go_nowhere(
        string situation, int phaseSize, bool onlyNewbie, string[] patch, string[] playing)
    {
        _ = situation;
        DownloadConfig.OnlyNewbieRes = onlyNewbie;
        var manager = ResDownloadManager.Instance!;
        var list = new PatchInfo();
        foreach (var file in new[] { "a", "b", "present", "ui_lazy/x", "c" })
        {
            list.AddItem(file, new PatchInfoItem(MD5Digest.Parse("00112233445566778899aabbccddeeff"), 2 * GB));
            var entry = Entry(file, 2 * GB);
            if (file == "present") entry.SetDone();
            manager.docCollection.AddRequest(entry);
        }

        manager.CreateDownloadJobs(phaseSize, list);

        // The patch entries are sorted by name first, so their order in the queue is not tested.
        // The playing job is compared in list order.
        Assert.Equal(patch, Drain(manager.patchJob!).Select(entry => entry.file).Order());
        Assert.Equal(playing, Drain(manager.playingJob!).Select(entry => entry.file));
        Assert.True(manager.playingJob!.isAutoRecover);
        Assert.Equal(DownloadConfig.DownloadThreadPatch, manager.patchJob!.maxConcurrent);
    }

    [Fact]
    public void A_failed_entry_queued_again_and_then_downloaded_leaves_the_job_done_and_successful()
    {
        var job = new DownloadJob("j", 10, new DownloadUrlGroup([]));
        var entry = Entry("a", 100);
        job.AddRequest(entry);
        job.OnFail(Assert.IsType<ResFileInfo>(job.PopToDownload()));
        Assert.Equal((true, false), (job.isDone, job.isSucc));

        // Queueing a failed entry again makes the job unfinished, however often it has failed. The
        // final success clears the failure, so failedCount ends at 0 and not at 2.
        job.AddRequest(entry);
        job.OnFail(Assert.IsType<ResFileInfo>(job.PopToDownload()));
        job.AddRequest(entry);
        Assert.False(job.isDone);
        job.OnSucc(Assert.IsType<ResFileInfo>(job.PopToDownload()));

        Assert.Equal((true, true, 0, 0), (job.isDone, job.isSucc, job.failedCount, job.leftCount));
    }

    [Fact]
    public void A_job_made_again_under_its_name_stops_the_old_one_and_patterns_pick_the_entries()
    {
        var manager = ResDownloadManager.Instance!;
        foreach (var file in new[] { "ui/a.k", "ui/b.txt", "map/c.k" }) manager.docCollection.AddRequest(Entry(file, 1));
        manager.docCollection.GetFileInfo("ui/a.k")!.SetDone();
        var old = manager.CreateResJob("mine", 5);
        old.Start();

        var job = SubpackageUtils.CreateJob("mine", 5, includeDone: false, "^ui/", null)!;
        var everything = SubpackageUtils.CreateJob("all", 5, includeDone: true, null, "\\.txt$")!;

        Assert.False(DownloadExecutor.Instance!.IsJobRegistered(old));
        Assert.Same(job, SubpackageUtils.GetJob("mine"));
        Assert.Equal(["ui/b.txt"], job.Select(entry => entry.file));
        // With done entries included and no first pattern, only the second one applies, and it
        // drops the .txt file. The job above lost ui/a.k because it was done and map/c.k because
        // it did not match.
        Assert.Equal(["ui/a.k", "map/c.k"], everything.Select(entry => entry.file));
    }

    [Fact]
    public void A_malformed_pattern_leaves_the_job_of_that_name_running()
    {
        ResDownloadManager.Instance!.docCollection.AddRequest(Entry("ui/a.k", 1));
        var running = SubpackageUtils.CreateJob("mine", 5, includeDone: false, "^ui/", null)!;
        running.Start();

        // The patterns have to be parsed before the old job of that name is stopped; the other
        // order would lose the running job to a typing error.
        Assert.ThrowsAny<ArgumentException>(() => SubpackageUtils.CreateJob("mine", 5, includeDone: false, "(", null));
        Assert.ThrowsAny<ArgumentException>(() => SubpackageUtils.CreateJob("mine", 5, includeDone: false, null, "["));

        Assert.Same(running, SubpackageUtils.GetJob("mine"));
        Assert.True(DownloadExecutor.Instance!.IsJobRegistered(running));
    }

    [Fact]
    public void The_network_box_comes_on_the_fifteenth_unreachable_refresh_and_cancelling_it_quits()
    {
        host.FrameDelta = 1.1f;
        var device = host.Application.Device;
        device.ReachabilityOverride = NetworkReachability.NotReachable;

        Refreshes(14);
        device.ReachabilityOverride = NetworkReachability.ViaLocalArea;
        // One reachable refresh sets the count back to zero. Without that, the 28 failed refreshes
        // would have passed 15 long before the check below.
        Refreshes(1);
        device.ReachabilityOverride = NetworkReachability.NotReachable;
        Refreshes(14);
        Assert.False(DownloadUtils.IsNetErrorBoxExsit());

        Refreshes(1);
        Assert.True(DownloadUtils.IsNetErrorBoxExsit());
        NativeUtils.GetPromptBox(DownloadUtils.netErrorBoxID)!.Answer(false);

        Assert.False(DownloadUtils.IsNetErrorBoxExsit());
        Assert.Equal(0, DownloadUtils.netErrorTimes);
        Assert.True(host.Application.QuitRequested);
    }

    [Fact]
    public void The_retry_box_reads_the_texts_handed_in_and_its_buttons_default_to_ok_and_quit()
    {
        string Captions(int id)
        {
            var box = NativeUtils.GetPromptBox(id)!;
            var captions = string.Join("|", new[] { box.ConfirmButton, box.QuitButton }.Select(button => button.SceneObject.GetComponentInChildren<Label>()!.Text));
            box.Close();
            return captions;
        }

        Assert.Equal("OK|Quit", Captions(DownloadUtils.ShowRetryDownloadBox(_ => { })));

        DownloadUtils.UseTexts((key, fallback) => key == "btnConfirm" ? "Wait" : fallback);

        Assert.Equal("Wait|Quit", Captions(DownloadUtils.ShowRetryDownloadBox(_ => { })));
    }

    [Fact]
    public void The_network_box_closes_by_itself_when_the_network_comes_back()
    {
        host.FrameDelta = 1.1f;
        host.Application.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        Refreshes(15);
        // The box is fetched while it is still open, so that its state can be read after it has
        // closed.
        var box = NativeUtils.GetPromptBox(DownloadUtils.netErrorBoxID)!;

        host.Application.Device.ReachabilityOverride = NetworkReachability.ViaCarrierData;
        Refreshes(1);

        Assert.False(box.IsOpen);
        Assert.False(DownloadUtils.IsNetErrorBoxExsit());
        Assert.True(DownloadUtils.CanImproveReachability());
    }

    /// <summary>
    /// Three quarters of 3 s is 2.25 s, which 2.4 passes and 2.1 does not. The two gaps of 0.2 s
    /// must not count: with them the second case would reach 2.5 s and show the spinner.
    /// </summary>
    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(2.1f, false)]
    public void The_spinner_shows_when_held_waits_took_more_than_three_quarters_of_the_last_three_seconds(float heldSeconds, bool shown)
    {
        var assistant = new SubpackageAssistant(() => 3 * 1024 * 1024);
        assistant.Init();
        host.Step();
        Hang(assistant, heldSeconds - 1f);
        host.Clock.Advance(0.2f);
        Hang(assistant, 0.5f);
        host.Clock.Advance(0.2f);
        // The tick comes while the last wait is still open, so visibility is judged during a hang
        // and not after it.
        Hang(assistant, 0.5f, tick: true);

        Assert.Equal(shown, assistant.isSpinnerVisible);
        Assert.Equal(shown, NativeUtils.Spinner()!.SceneObject.ActiveSelf);
        if (shown) Assert.Equal("（3.00MB）", NativeUtils.Spinner()!.Text);
    }

    [Fact]
    public void Two_waits_a_twentieth_of_a_second_apart_are_one_hang_and_a_hundredth_of_a_second_is_forgotten()
    {
        var assistant = new SubpackageAssistant(() => 0);
        host.Step();
        Hang(assistant, 1f);
        host.Clock.Advance(0.05f);
        Hang(assistant, 1f);
        // The short gap counts as part of the hang: 1 + 0.05 + 1 gives 2.05 s.
        Assert.Equal(2.05f, assistant.GetHangSecDuringPastSec(3), 3);

        host.Clock.Advance(0.5f);
        Hang(assistant, 0.01f);
        host.Clock.Advance(0.5f);
        Hang(assistant, 0.5f);

        // The window is the last 3 s: 1.49 s of the joined hang, none of the tiny one, and the last 0.5 s.
        Assert.Equal(1.99f, assistant.GetHangSecDuringPastSec(3), 3);
    }

    /// <summary>
    /// The list closes with the total less 10 and the total itself, as in 310 and 320. For 60 MB
    /// the mark at 50 is also 60 less 10 and appears once. For 5 MB the marks are 5 less 50, 5 less
    /// 10 and 5, so negative ones stay in. A total that is not finite gives no marks.
    /// </summary>
    [Theory]
    [InlineData(320f, new[] { 10f, 50f, 100f, 200f, 300f, 310f, 320f })]
    [InlineData(150f, new[] { 10f, 50f, 100f, 140f, 150f })]
    [InlineData(60f, new[] { 10f, 50f, 60f })]
    [InlineData(5f, new[] { -45f, -5f, 5f })]
    [InlineData(float.NaN, new float[0])]
    [InlineData(float.PositiveInfinity, new float[0])]
    public void Progress_thresholds_run_from_ten_and_fifty_megabytes_in_hundreds_to_the_end_and_only_rise(float totalMB, float[] marks)
    {
        var assistant = new SubpackageAssistant(() => 0);

        assistant.SetReportList(totalMB);

        Assert.Equal(marks, assistant.reportList);
    }

    /// <summary>
    /// At these sizes a float cannot take steps of 100: near 2.7e9 neighbouring values lie 256
    /// apart, so adding 100 rounds back to the same number. The marks must still rise, or reporting
    /// would never reach the end.
    /// </summary>
    [Theory]
    [InlineData(3e9f)]
    [InlineData(1e30f)]
    public void Progress_thresholds_of_a_huge_total_are_reported_in_rising_order_to_the_end(float totalMB)
    {
        var assistant = new SubpackageAssistant(() => 0);
        assistant.SetReportList(totalMB);
        Assert.Equal([10f, 50f, 100f, 200f], assistant.reportList.Take(4));

        var done = totalMB * 0.9f;
        assistant.TrySendProgressEvent(totalMB, done);
        // Reporting 90 percent uses up the marks it has passed, so the first one left must lie
        // beyond it.
        var next = assistant.reportList.Take(2).ToList();
        Assert.True(next[0] > done && next[1] > next[0] && next[1] < totalMB, $"{next[0]}, {next[1]} after {done}");

        assistant.TrySendProgressEvent(totalMB, totalMB);
        Assert.Empty(assistant.reportList);
    }

    /// <summary>
    /// Each round steps the clock by the frame time before asking, so with 1.1 s a frame each call
    /// counts as a new refresh, which the counts of 14 and 15 rely on.
    /// </summary>
    private void Refreshes(int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step();
            DownloadUtils.IsReachable();
        }
    }

    private void Hang(SubpackageAssistant assistant, float seconds, bool tick = false)
    {
        assistant.OnHangBegin(Subpackage.kKeySyncHang);
        host.Clock.Advance(seconds);
        if (tick) assistant.OnHangTick();
        assistant.OnHangEnd(Subpackage.kKeySyncHang);
    }

    private static ResFileInfo Entry(string file, long size) => new(file, "/nowhere/" + file, ProviderType.Patch, size, MD5Digest.Parse("00112233445566778899aabbccddeeff"), false);

    /// <summary>
    /// Pops until the job has nothing more to hand out. This empties the queue, so a job can be
    /// drained only once.
    /// </summary>
    private static List<ResFileInfo> Drain(DownloadJob job)
    {
        var entries = new List<ResFileInfo>();
        while (job.PopToDownload() is { } entry) entries.Add(entry);
        return entries;
    }
}
