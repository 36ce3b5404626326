/*
 * Checks how the record of files a run needed is merged with the stored history and used to sort a
 * patch list. Each file has a pair, order1 for the phase and order2 within it, and the smaller
 * pair, order1 first, counts as earlier. Submit downloads the history, keeps the earlier pair of
 * each file and uploads the result; SortPatchInfo orders a list by the same history. The history
 * is one JSON text under type SubpackageRecord and key "default", which the two helpers at the end
 * write and read directly on the service, without requests.
 */
using Gantry.Download;
using Gantry.Engine.Hosting;
using Gantry.Formats;
using Gantry.Resource;
using Gantry.Tests.Util;
using Gantry.Util;

namespace Gantry.Tests.Download;

public sealed class ResRequireInfoTests : PersistentDataTest
{
    [Fact]
    public void Submitting_keeps_the_earliest_request_of_each_file_ever_made_phase_first()
    {
        // "late" keeps its stored (1, 100) over (2, 40) because phase 1 beats phase 2 although 40
        // is below 100. "sooner" has equal phases, so 30 beats 100. "kept" and "new" exist on one
        // side only and pass through.
        StoreRecords(("late", 1, 100), ("sooner", 1, 100), ("kept", 0, 5));
        var records = new ResRequireInfoCollection();
        records.AddRequireInfo("late", 2, 40);
        records.AddRequireInfo("sooner", 1, 30);
        records.AddRequireInfo("new", 3, 7);

        Assert.True(records.Submit());

        var stored = StoredRecords();
        Assert.Equal([("kept", 0, 5), ("late", 1, 100), ("new", 3, 7), ("sooner", 1, 30)],
            stored.OrderBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => (pair.Key, pair.Value.order1, pair.Value.order2)));
    }

    [Fact]
    public void A_failed_download_of_the_stored_records_uploads_nothing_and_keeps_the_history()
    {
        StoreRecords(("history", 0, 1));
        var records = new ResRequireInfoCollection();
        records.AddRequireInfo("now", 0, 0);
        // Set after the history is stored. Uploads would fail too, so the missing POST is what
        // shows that Submit stopped after the download.
        service.Failing = true;

        Assert.False(records.Submit());

        Assert.DoesNotContain(service.Requests, request => request.Request.StartsWith("POST", StringComparison.Ordinal));
        service.Failing = false;
        Assert.Equal(["history"], StoredRecords().Keys);
    }

    [Fact]
    public void Stored_text_that_does_not_read_is_replaced_by_this_runs_records()
    {
        // Here the download succeeds and only the text is unreadable, so Submit goes on and
        // overwrites it, unlike after a failed download.
        service.Store("SubpackageRecord", "default", "{not json");
        var records = new ResRequireInfoCollection();
        records.AddRequireInfo("now", 4, 2);

        Assert.True(records.Submit());

        Assert.Equal(["now"], StoredRecords().Keys);
    }

    [Fact]
    public void A_stored_record_without_a_value_counts_as_never_needed_when_sorting_and_submitting()
    {
        // "a" is listed but its value is null, so it must sort like "b", which has no record at
        // all.
        service.Store("SubpackageRecord", "default", """[{"Key":"c","Value":{"file":"c","order1":0,"order2":9}},{"Key":"a","Value":null}]""");
        var list = new PatchInfo(string.Join("", new[] { "a", "c", "b" }.Select(file => $"{file}|{new string('0', 32)}|1|")));
        var records = new ResRequireInfoCollection();

        // Sorting comes before AddRequireInfo, while "a" still has no pair: "c" moves to the
        // front, and "a" and "b" keep their order from the list. The later (2, 3) then replaces
        // the null on Submit.
        records.SortPatchInfo(list);
        records.AddRequireInfo("a", 2, 3);

        Assert.Equal(["c", "a", "b"], list.fileList);
        Assert.True(records.Submit());
        Assert.Equal([("a", 2, 3), ("c", 0, 9)], StoredRecords().OrderBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => (pair.Key, pair.Value.order1, pair.Value.order2)));
    }

    [Fact]
    public void A_file_needed_twice_in_a_run_keeps_its_first_phase_and_its_lua_twin_is_noted_too()
    {
        // The host is created first because the test works on the shared Instance objects, not on
        // a collection of its own.
        using var host = new HeadlessHost();
        var records = ResRequireInfoCollection.Instance!;
        SubpackageUtils.SetRecordOrder(1);
        Subpackage.Instance!.SendToDownloader(new ResFileInfo("lua/lua32/ui.luapack", "", ProviderType.Patch, 1, null, false), true);
        SubpackageUtils.SetRecordOrder(2);
        Subpackage.Instance.SendToDownloader(new ResFileInfo("lua/lua32/ui.luapack", "", ProviderType.Patch, 1, null, false), true);
        // Passes false as the second argument, and this file must not appear among the records.
        Subpackage.Instance.SendToDownloader(new ResFileInfo("ui/later.k", "", ProviderType.Patch, 1, null, false), false);

        // The second request, in phase 2, leaves phase 1 in place, and the lua32 file has brought
        // in a lua64 entry that was never sent.
        Assert.Equal([("lua/lua32/ui.luapack", 1), ("lua/lua64/ui.luapack", 1)],
            records.clientData.Values.OrderBy(info => info.file, StringComparer.Ordinal).Select(info => (info.file!, info.order1)));
    }

    [Fact]
    public void Sorting_a_list_puts_pre_patch_files_first_then_stored_records_then_files_never_needed()
    {
        StoreRecords(("d", 3, 0), ("c", 0, 9));
        var list = new PatchInfo(string.Join("", new[] { "e", "d", "a", "c", "b" }.Select(file => $"{file}|{new string('0', 32)}|1|")));
        var records = new ResRequireInfoCollection(new HashSet<string>(["a", "b"]));

        records.SortPatchInfo(list);

        // The order of "a" and "b" between themselves is left open, so they are sorted before
        // comparing. Of the rest, "c" with (0, 9) precedes "d" with (3, 0) by phase, and "e" has
        // no record.
        Assert.Equal(["a", "b"], list.fileList.Take(2).Order(StringComparer.Ordinal));
        Assert.Equal(["c", "d", "e"], list.fileList.Skip(2));
    }

    private void StoreRecords(params (string File, int Order1, int Order2)[] records) =>
        service.Store("SubpackageRecord", "default", JsonUtils.SerializeDict(records.ToDictionary(r => r.File, r => new ResRequireInfo(r.File, r.Order1, r.Order2))));

    /// <summary>
    /// Needs a stored text to exist; a test calls it only after storing or submitting records.
    /// </summary>
    private Dictionary<string, ResRequireInfo> StoredRecords() =>
        JsonUtils.DeserializeDict<string, ResRequireInfo>(service.Stored("SubpackageRecord", "default")!);
}
