/*
 * Covers the small parts around a download job: functions handed over from Lua, a job driven
 * wholly by a script, file lists parsed out of HTTP responses, and the queue of download items.
 * xUnit builds a new instance for each case, so each gets its own headless host and a Lua state
 * with the bindings registered. The script test passes C# entries to Lua by global name, then runs
 * host frames until the file check has reported back.
 */
using Gantry.Download;
using Gantry.Engine.Hosting;
using Gantry.Formats;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource;

namespace Gantry.Tests.Download;

/// <summary>The jobs as scripts drive them, the functions they keep, and the small records around them.</summary>
public sealed class DownloadFamilyTests : IDisposable
{
    private static readonly MD5Digest SomeMD5 = MD5Digest.Parse("00112233445566778899aabbccddeeff");
    private readonly HeadlessHost host = new();
    private readonly LuaState lua = new();

    public DownloadFamilyTests() => lua.RegisterAllBindings();

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Setting_a_new_working_callback_or_lazy_function_releases_the_function_it_replaces()
    {
        var job = new DownloadJob("j", 10, new DownloadUrlGroup([]));
        var manager = ResDownloadManager.Instance!;
        // Each call runs a chunk that returns a new function, so the four handles are separate and
        // the release of one says nothing about another.
        LuaFunction NewFunction() => (LuaFunction)lua.DoString("return function() return 0 end")[0]!;
        var (first, second, lazyFirst, lazySecond) = (NewFunction(), NewFunction(), NewFunction(), NewFunction());

        job.SetWorkingCallback(first);
        // Setting the function already held must keep it alive, which releasing the old one
        // without comparing would break.
        job.SetWorkingCallback(first);
        Assert.True(first.IsAlive);
        job.SetWorkingCallback(second);
        // The cast picks the delegate overload. Null there still has to release the Lua function
        // held until now, so second dies without a successor.
        job.SetWorkingCallback((Action<long>?)null);
        manager.SetLazyFunc(lazyFirst);
        manager.SetLazyFunc(lazySecond);

        Assert.Equal([false, false, false, true], new[] { first, second, lazyFirst, lazySecond }.Select(function => function.IsAlive));
    }

    [Fact]
    public void A_script_makes_a_job_pops_and_fails_its_entries_reports_progress_and_checks_files_present()
    {
        using var folder = new Util.TempFolder();
        // The text is 4 bytes long and the MD5 given to entry a is its digest, so a passes the
        // check, while b.bin is never written.
        var present = folder.Write("a.bin", "four");
        var a = new ResFileInfo("a", present, ProviderType.Patch, 4, MD5Digest.Parse("8cbad96aced40b3838dd9f07f6ef5772"), false);
        var b = new ResFileInfo("b", folder["b.bin"], ProviderType.Patch, 6, SomeMD5, false);
        lua.SetPath("a", a);
        lua.SetPath("b", b);

        // The pop hands out a, the first entry added, and failing it raises failedCount to 1 at
        // once. The check that follows still covers both entries, as its last progress call reads
        // 2/2. Only a matches a file on disk, so succCount settles at 1.
        lua.DoString("""
            job = DownloadJob.New("scripted", 4, UrlGroup.New({ "http://127.0.0.1:1/" }))
            job:SetWorkingCallback(function(bytes) worked = bytes end)
            job:AddRequest(a)
            job:AddRequest(b)
            popped = job:PopToDownload()
            job:OnFail(popped)
            failedAtOnce = job.failedCount
            job:OnWorking(3)
            checks = {}
            check = job:CheckSameFiles(1, false, function(done, total) checks[#checks + 1] = done .. "/" .. total end, nil)
            """, "job");

        Assert.True(PumpUntil(() => lua.DoString("return job.succCount == 1", "wait")[0] is true));
        Assert.Equal(["scripted", 4.0, true, 1.0, 3.0, 3.0, "2/2"],
            lua.DoString("return job.name, job.priority, popped == a, failedAtOnce, worked, job.sizeDoneInProgress, checks[#checks]", "read"));
        Assert.Equal((true, false), (a.isDone, b.isDone));
    }

    /// <summary>Runs frames while the file check's workers run; false when the condition still fails after a generous wait.</summary>
    private bool PumpUntil(Func<bool> until)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!until())
        {
            if (DateTime.UtcNow > deadline) return false;
            host.RunFrame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// The 404 row carries a list that would parse, so its refusal can only come from the result.
    /// The 204 row succeeds but has no body, and gives nothing either.
    /// </summary>
    public static TheoryData<HttpResponse?, bool> Requests => new()
    {
        { new HttpResponse(HttpResult.Success, 200, "a|8cbad96aced40b3838dd9f07f6ef5772|4|"u8.ToArray(), null), true },
        { new HttpResponse(HttpResult.ProtocolError, 404, "a|8cbad96aced40b3838dd9f07f6ef5772|4|"u8.ToArray(), "404"), false },
        { new HttpResponse(HttpResult.ConnectionError, 0, null, "refused"), false },
        { new HttpResponse(HttpResult.DataProcessingError, 200, [1, 2], "cut"), false },
        { new HttpResponse(HttpResult.Success, 204, null, null), false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Only_a_successful_request_with_a_body_gives_bytes_and_a_file_list(HttpResponse? request, bool gives)
    {
        Assert.Equal(gives, Gantry.Util.GantryUtils.GetBytesFromWebRequest(request) is not null);
        var list = PatchInfo.GetFromRequest(request);
        Assert.Equal(gives, list is not null);
        if (gives) Assert.Equal(4, list!.GetItem("a")!.Value.size);
    }

    [Fact]
    public void A_file_list_request_whose_text_is_not_a_list_gives_none()
    {
        Assert.Null(PatchInfo.GetFromRequest(new HttpResponse(HttpResult.Success, 200, "a|8cbad96aced40b3838dd9f07f6ef5772|four|"u8.ToArray(), null)));
    }

    [Theory]
    [InlineData(4, "00112233445566778899aabbccddeeff", true)]
    [InlineData(5, "00112233445566778899aabbccddeeff", false)]
    [InlineData(4, "ffeeddccbbaa99887766554433221100", false)]
    public void Two_list_items_are_the_same_when_size_and_md5_agree(long size, string md5, bool same)
    {
        Assert.Equal(same, new PatchInfoItem(SomeMD5, 4).IsSameWith(new PatchInfoItem(MD5Digest.Parse(md5), size)));
    }

    /// <summary>
    /// Patch ranks above App and App above Editor. The last row shows that the comparison is
    /// strict: a type is not prior to itself.
    /// </summary>
    [Theory]
    [InlineData(ProviderType.Patch, ProviderType.App, true)]
    [InlineData(ProviderType.App, ProviderType.Editor, true)]
    [InlineData(ProviderType.App, ProviderType.Patch, false)]
    [InlineData(ProviderType.Patch, ProviderType.Patch, false)]
    public void A_higher_storage_type_is_prior(ProviderType a, ProviderType b, bool prior)
    {
        Assert.Equal(prior, a.IsPriorThan(b));
    }

    [Fact]
    public void A_download_list_keeps_order_and_its_names_follow_it()
    {
        var group = new DownloadUrlGroup([]);
        var executor = new SceneObject("Executor").AddComponent<DownloadExecutor>();
        DownloadItem Item(string name) => new(executor, name, group, name, new ResFileInfo(name, "/nowhere/" + name, ProviderType.Patch, 1, SomeMD5, false));
        var list = new DownloadList();
        var (a, b, aAgain) = (Item("a"), Item("b"), Item("a"));

        list.AddLast(a);
        list.AddLast(b);
        list.AddFirst(aAgain);
        list.AddLast(null);
        Assert.Equal((3, aAgain), (list.Count, list.First!.Value));

        list.RemoveFirst();
        // The front item aAgain is gone but the first a is still queued, so the name must stay
        // until the last item bearing it leaves.
        Assert.True(list.Contains("a"));
        list.Remove(list.First);
        // This node holds b but was never linked into the list, so removing it must leave the
        // queued b and the count of 1 alone.
        list.Remove(new LinkedListNode<DownloadItem>(b));
        Assert.Equal((1, false, true), (list.Count, list.Contains("a"), list.Contains("b")));
        list.RemoveFirst();
        // The call above emptied the list; this one checks that removing from an empty list does
        // nothing.
        list.RemoveFirst();
        Assert.Equal((0, false), (list.Count, list.Contains("b")));
    }
}
