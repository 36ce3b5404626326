/*
 * Checks how the resource index maps listed paths to files in the package or in patch storage, and
 * how its records change as files are copied or fetched. xUnit builds the class anew for each test
 * case, so a case starts with its own IndexFixture, which has given the index the packaged list
 * but has not linked it. Most tests make a server list from the packaged one, call LinkAll and
 * then query records. Those on the state before linking set patchInfoBeforeLinked or leave it
 * unset. The fixture's Fetcher and Marks record the calls the index makes, so tests can also
 * assert that none happened.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Formats;
using Gantry.Resource;

namespace Gantry.Tools.Tests.Index;

public sealed class ResourceIndexTests : IDisposable
{
    private readonly IndexFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private ResProviderManager Index => fixture.Index;

    /// <summary>
    /// Path, expected provider and expected isDone after linking. A packaged file is done at once
    /// because its bytes are already there, while a patch entry still has to be fetched. The last
    /// row is left out of the server list, so it ends up with no provider although the package has
    /// it.
    /// </summary>
    public static TheoryData<string, ProviderType, bool> LinkedPaths => new()
    {
        { "ui/common.k", ProviderType.App, true },
        { "lua/64/main.luapack", ProviderType.App, true },
        { "ui/login/login.mat.k", ProviderType.Patch, false },
        { "extra/new.k", ProviderType.Patch, false },
        { "text/readme.txt.k", ProviderType.Invalid, false },
    };

    [Theory]
    [MemberData(nameof(LinkedPaths))]
    public void Linking_puts_identical_files_in_packaged_storage_changed_and_new_ones_in_patch_storage_and_indexes_nothing_else(
        string path, ProviderType provider, bool isDone)
    {
        // The changed entry keeps its path but gets another MD5 and a size one larger, so it no
        // longer equals the packaged entry and has to come from patch storage.
        var server = fixture.ServerList(changed: ["ui/login/login.mat.k"], removed: ["text/readme.txt.k"], added: ["extra/new.k"]);
        Index.LinkAll(server);

        var record = Index.GetResFileInfo(path);
        Assert.Equal((provider, isDone), (record.providerType, record.isDone));
        Assert.True(Index.linked);
        Assert.Null(Index.patchInfoBeforeLinked);
        Assert.Equal(provider != ProviderType.Invalid, Index.ContainsFile(path, strict: true));
        var root = provider == ProviderType.App ? fixture.Built.Packaged : fixture.PatchStorage;
        // The guard is needed because a removed path has no entry in server.infoDict, and indexing
        // it would throw.
        if (provider != ProviderType.Invalid)
        {
            Assert.Equal(Path.Combine(root, ResConfig.GetStoragePath(path)), record.fullPath);
            Assert.Equal((server.infoDict[path].md5, server.infoDict[path].size), (record.md5, record.size));
        }
        // After linking, a miss such as text/readme.txt.k leaves the patch state alone, unlike a
        // miss before linking, which records "integrity False".
        Assert.Empty(fixture.Marks.Calls);
    }

    [Theory]
    [InlineData("reversed")]
    [InlineData("files left out and put in midway")]
    public void A_server_list_out_of_step_with_the_packaged_one_links_each_file_by_its_own_entry(string order)
    {
        var files = fixture.Packaged.fileList;
        var changed = new PatchInfoItem(MD5Digest.Parse(new string('0', 32)), 1);
        var server = new PatchInfo();
        // Reversed, the last packaged file comes first and takes the changed item. Otherwise
        // indexes count afresh after each step: dropping files 1 and 2 leaves 0, 3, 4, 5 and so
        // on, so i == 2 is file 4, which the extra entry follows. The sequence is then 0, 3, 4,
        // extra, 5, and i == 4 gives file 5 the changed item.
        var entries = order == "reversed"
            ? files.AsEnumerable().Reverse().Select((file, i) => (file, i == 0 ? changed : fixture.Packaged.infoDict[file]))
            : files.Where((_, i) => i is not (1 or 2))
                .SelectMany((file, i) => i == 2 ? [(file, fixture.Packaged.infoDict[file]), ("extra/midway.k", changed)] : new[] { (file, fixture.Packaged.infoDict[file]) })
                .Select((entry, i) => i == 4 ? (entry.Item1, changed) : entry);
        foreach (var (file, item) in entries) server.AddItem(file, item);

        Index.LinkAll(server);

        // The midway case needs a packaged file at index 5 to receive the changed item, so fewer
        // than six files would leave that step untested.
        Assert.True(files.Count > 5);
        Assert.Equal(server.fileList.Count, Index.GetFiles().Count());
        foreach (var file in server.fileList)
        {
            var record = Index.GetResFileInfo(file);
            // The expectation comes from comparing the two lists' entries by path, not by
            // position. For extra/midway.k the packaged lookup fails, so it counts as not
            // identical and is expected in patch storage, not done.
            var identical = fixture.Packaged.infoDict.TryGetValue(file, out var packaged) && packaged == server.infoDict[file];
            Assert.Equal((file, identical ? ProviderType.App : ProviderType.Patch, identical), (record.file, record.providerType, record.isDone));
        }
    }

    [Fact]
    public void Records_take_the_lists_path_strings_and_a_path_no_storage_could_name_is_not_indexed()
    {
        // AddItem accepts the last three paths, so they are still counted in server.fileList. It
        // is the index that leaves them out, hence the count less 3 below.
        var server = fixture.ServerList(changed: ["ui/login/login.mat.k"], added: ["extra/new.k", "../outside.k", "a\\b.k", "/etc/x"]);
        Index.LinkAll(server);

        // Assert.Same compares references, so a record holding an equal but separately built
        // string would fail.
        Assert.Same(fixture.Packaged.fileList.Single(file => file == "ui/common.k"), Index.GetResFileInfo("ui/common.k").file);
        Assert.Same(server.fileList.Single(file => file == "ui/login/login.mat.k"), Index.GetResFileInfo("ui/login/login.mat.k").file);
        Assert.Equal(server.fileList.Count - 3, Index.GetFiles().Count());
        Assert.DoesNotContain(Index.GetFiles(), file => !ResPath.IsSafeRelative(file));
    }

    [Fact]
    public void A_record_is_made_on_the_first_request_and_from_then_on_holds_the_state_the_index_reports()
    {
        Index.LinkAll(fixture.ServerList(changed: ["text/readme.txt.k"]));
        // These answers are asked for before any record has been requested, so they cover the
        // index's state straight after linking.
        Assert.Equal(
            [ProviderType.App, ProviderType.Patch, ProviderType.Invalid],
            new[] { "ui/common.k", "text/readme.txt.k", "not/listed.k" }.Select(Index.GetIndexedProviderType));

        var record = Index.GetResFileInfo("ui/common.k");
        // Copying changes the record obtained above, and the provider type reported next must
        // follow it without linking again.
        Index.EnsureFileInDoc("ui/common.k", downloadIfNotExist: false);
        Assert.Equal(ProviderType.Patch, Index.GetIndexedProviderType("ui/common.k"));

        // The moved record is done, so only the patch file not made into a record yet is fetched.
        Index.EnsureFilesInDoc(["^ui/common", "readme"], downloadIfNotExist: true);
        // The fetcher notes a path before it looks for the file, so the readme counts as asked for
        // even though the patch folder has nothing under its changed MD5.
        Assert.Equal(["text/readme.txt.k"], fixture.Fetcher.Asked);

        var visited = new List<(string File, ResFileInfo Record)>();
        // The walk has to hand out a record for files nobody has requested so far, in the order of
        // GetFiles, and reuse the one already made for ui/common.k.
        Index.ForeachFile((file, each) => visited.Add((file, each)));
        Assert.Equal(Index.GetFiles(), visited.Select(pair => pair.File));
        Assert.Same(record, visited.Single(pair => pair.File == "ui/common.k").Record);
        Assert.All(visited, pair => Assert.Same(pair.Record, Index.GetResFileInfo(pair.File)));
    }

    [Fact]
    public void Lookups_from_several_threads_at_once_share_one_record_a_file()
    {
        // No record is requested before the threads start, so they compete to make the first one
        // for each file.
        Index.LinkAll(fixture.ServerList());
        var files = Index.GetFiles().ToArray();
        const int threads = 8;
        // The barrier releases the eight threads together. Without it, an early thread could make
        // all the records before the others began, and no race would be tested.
        using var start = new Barrier(threads);
        var seen = new ResFileInfo[threads][];
        var workers = Enumerable.Range(0, threads).Select(thread => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes its own slot of the array, so no lock is needed, and the joins
            // below finish before any slot is read.
            seen[thread] = files.Select(Index.GetResFileInfo).ToArray();
        })).ToList();
        workers.ForEach(worker => worker.Start());
        workers.ForEach(worker => worker.Join());

        for (var i = 0; i < files.Length; i++) Assert.All(seen, records => Assert.Same(Index.GetResFileInfo(files[i]), records[i]));
    }

    [Fact]
    public void A_packaged_file_is_copied_into_patch_storage_on_demand_and_an_identical_copy_is_kept()
    {
        Index.LinkAll(fixture.ServerList());
        var record = Index.GetResFileInfo("ui/common.k");
        // Kept now because the copy redirects record.fullPath to patch storage, and the packaged
        // bytes are compared afterwards.
        var packagedPath = record.fullPath;

        Index.EnsureFileInDoc("ui/common.k", downloadIfNotExist: false);

        var copy = Path.Combine(fixture.PatchStorage, ResConfig.GetStoragePath("ui/common.k"));
        Assert.Equal((ProviderType.Patch, copy, true), (record.providerType, record.fullPath, record.isDone));
        Assert.Same(record, Index.GetResFileInfo("ui/common.k"));
        Assert.Equal(File.ReadAllBytes(packagedPath), File.ReadAllBytes(copy));

        // An old timestamp put on the copy shows whether it is written again: a second copy would
        // replace it, with the current time or with that of the packaged file.
        var marker = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(copy, marker);
        Index.EnsureFileInDoc("ui/common.k", downloadIfNotExist: false);
        Assert.Equal(marker, File.GetLastWriteTimeUtc(copy));
    }

    [Fact]
    public void A_packaged_file_that_cannot_be_copied_keeps_its_record_on_the_packaged_file()
    {
        Index.LinkAll(fixture.ServerList());
        var record = Index.GetResFileInfo("ui/common.k");
        var packagedPath = record.fullPath;
        var copy = Path.Combine(fixture.PatchStorage, ResConfig.GetStoragePath("ui/common.k"));
        // A file where the copy's folder should be: the copy cannot be made.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetDirectoryName(copy))!);
        File.WriteAllText(Path.GetDirectoryName(copy)!, "in the way");

        // The failed copy must not throw out of this call, and the record may move to patch
        // storage only once the copy exists. Otherwise it would name a file that is not there.
        Index.EnsureFileInDoc("ui/common.k", downloadIfNotExist: false);

        Assert.Equal((ProviderType.App, packagedPath), (record.providerType, record.fullPath));
        Assert.True(File.Exists(record.fullPath));
    }

    [Fact]
    public void A_packaged_record_moves_to_an_identical_copy_already_in_patch_storage_without_copying()
    {
        Index.LinkAll(fixture.ServerList());
        var copy = Path.Combine(fixture.PatchStorage, ResConfig.GetStoragePath("lua/64/main.luapack"));
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        // The test places the copy itself, while the record still points into the package, so the
        // index finds identical bytes already in patch storage.
        File.Copy(Index.GetResFileInfo("lua/64/main.luapack").fullPath, copy);
        var marker = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(copy, marker);

        // The second pattern is not a valid regular expression. It must neither throw nor keep the
        // first pattern from being applied.
        Index.EnsureFilesInDoc(["^lua/64/.*\\.luapack$", "(unclosed"], downloadIfNotExist: true);

        Assert.Equal(marker, File.GetLastWriteTimeUtc(copy));
        // This covers everything below lua/, which is wider than the pattern, so it holds as long
        // as the fixture's lua/ files are all .luapack files in lua/64.
        Assert.All(Index.GetFiles().Where(file => file.StartsWith("lua/")), file => Assert.Equal(ProviderType.Patch, Index.GetResFileInfo(file).providerType));
        Assert.Equal(ProviderType.App, Index.GetResFileInfo("ui/common.k").providerType);
        // Packaged files come from the package even when downloading is allowed, so the fetcher
        // has no part in this.
        Assert.Empty(fixture.Fetcher.Asked);
    }

    [Fact]
    public void A_patch_file_not_yet_downloaded_is_fetched_before_it_is_read_or_when_asked_for()
    {
        Index.LinkAll(fixture.ServerList(changed: ["text/readme.txt.k", "audio/master.bank"]));
        var record = Index.GetResFileInfo("text/readme.txt.k");

        // With downloading switched off, a missing patch file is left missing and the fetcher is
        // not called.
        Index.EnsureFileInDoc("text/readme.txt.k", downloadIfNotExist: false);
        Assert.Empty(fixture.Fetcher.Asked);

        // The changed entries name MD5s the fixture's server does not have, so serve the built file under that name.
        File.Copy(Path.Combine(fixture.Built.Packaged, ResConfig.GetStoragePath("text/readme.txt.k")), ServedPath(record.md5Path));
        // The fetcher finds the file under the record's MD5 path, copies it to record.fullPath and
        // calls SetDone, which the next two asserts observe.
        Index.EnsureFileInDoc("text/readme.txt.k", downloadIfNotExist: true);
        Assert.True(record.isDone);
        Assert.True(File.Exists(record.fullPath));

        File.WriteAllText(ServedPath(Index.GetResFileInfo("audio/master.bank").md5Path), "bank");
        // Nothing ensures this file beforehand, so LoadBytes itself has to trigger the fetch
        // before it reads.
        Assert.Equal("bank"u8.ToArray(), Index.LoadBytes("audio/master.bank", ProviderType.Patch));
        Assert.Equal(["text/readme.txt.k", "audio/master.bank"], fixture.Fetcher.Asked);
        Assert.Equal(Index.GetResFileInfo("audio/master.bank").fullPath, Index.GetFMODBankPath("Master"));
    }

    /// <summary>
    /// Gives the place where ServerFetcher looks for an MD5 path, and makes its folder so that
    /// callers can write there directly.
    /// </summary>
    private string ServedPath(string md5Path)
    {
        var path = Path.Combine(fixture.Built.Patch, "repo", md5Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    [Fact]
    public void Before_linking_a_listed_file_is_found_where_it_is_identical_and_anything_else_marks_the_patch_state_not_intact()
    {
        var list = fixture.ServerList(changed: ["ui/login/login.mat.k"]);
        // LinkAll is not called in this test, so lookups are answered from this provisional list.
        Index.patchInfoBeforeLinked = list;

        var packaged = Index.GetResFileInfo("ui/common.k");
        Assert.Equal((ProviderType.App, ResFileInfo.NoSize, null, true), (packaged.providerType, packaged.size, packaged.md5, packaged.isDone));
        // Before linking, a lookup makes a new record each time, so callers cannot rely on shared
        // state yet.
        Assert.NotSame(packaged, Index.GetResFileInfo("ui/common.k"));
        Assert.Empty(fixture.Marks.Calls);

        // The packaged file differs from its changed entry and patch storage has no copy, so the
        // lookup fails. This miss and the unlisted path below add one mark each.
        Assert.Equal(ProviderType.Invalid, Index.GetResFileInfo("ui/login/login.mat.k").providerType);
        Assert.Equal(ProviderType.Invalid, Index.GetResFileInfo("not/listed.k").providerType);
        Assert.Equal(["integrity False", "integrity False"], fixture.Marks.Calls);

        var patchCopy = Path.Combine(fixture.PatchStorage, "config/langs.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(patchCopy)!);
        File.WriteAllText(patchCopy, "[\"chs\"]");
        // The entry describes the file just written: the MD5 of the same text, and 7 for its seven
        // bytes, brackets and quotes included. The lookup must see it although the list was
        // assigned earlier.
        var changedItem = new PatchInfoItem(MD5Digest.Of("[\"chs\"]"u8), 7);
        list.AddItem("config/langs.txt", changedItem);
        Assert.Equal(ProviderType.Patch, Index.GetResFileInfo("config/langs.txt").providerType);
    }

    [Fact]
    public void Without_a_provisional_list_every_lookup_before_linking_is_not_found()
    {
        // The file is in the package, but with no list to compare it with it is reported as
        // missing, and the patch state is marked as well.
        Assert.Equal(ProviderType.Invalid, Index.GetResFileInfo("ui/common.k").providerType);
        Assert.Equal(["integrity False"], fixture.Marks.Calls);
    }

    /// <summary>
    /// "UI/Common" is found as ui/common.k once lowered and given the extension, and strict
    /// matching rules out both steps. "lua/64/main" fails even when not strict, since .luapack is
    /// not an extension that gets added.
    /// </summary>
    [Theory]
    [InlineData("UI/Common", false, true)]
    [InlineData("UI/Common", true, false)]
    [InlineData("ui/common.k", true, true)]
    [InlineData("Bundle_Pack_Info", false, true)]
    [InlineData("lua/64/main", false, false)]
    public void ContainsFile_finds_a_path_exactly_or_by_its_lower_case_form_with_or_without_the_bundle_extension(string file, bool strict, bool found)
    {
        Index.LinkAll(fixture.ServerList());
        Assert.Equal(found, Index.ContainsFile(file, strict));
    }

    [Fact]
    public void An_audio_bank_has_a_path_only_while_it_lives_in_patch_storage()
    {
        Index.LinkAll(fixture.ServerList());
        // A bank still in the package yields null, so callers must have it copied to patch storage
        // first. The later call shows that a name already ending in .bank works too.
        Assert.Null(Index.GetFMODBankPath("Master"));
        Index.EnsureFileInDoc("audio/master.bank", downloadIfNotExist: false);
        Assert.Equal(Path.Combine(fixture.PatchStorage, "audio/master.bank"), Index.GetFMODBankPath("Master.bank"));
    }

    [Fact]
    public void Start_up_makes_the_index_with_its_providers_and_the_patch_storage_folder()
    {
        Assert.True(Directory.Exists(fixture.PatchStorage));
        // GetDir ends in a slash and Path.Combine's result does not, so the slash is added for an
        // exact match.
        Assert.Equal(fixture.PatchStorage + "/", Index.GetDir(ProviderType.Patch));
        Assert.Equal(fixture.Built.Packaged + "/", Index.GetDir(ProviderType.App));
        // The Editor provider has no folder here: its directory is empty and a full path in it is
        // null.
        Assert.Equal("", Index.GetDir(ProviderType.Editor));
        Assert.Null(Index.GetFullPath("ui/common.k", ProviderType.Editor));
        Assert.Same(Index, ResProviderManager.Instance);
        Assert.False(Index.linked);
    }

    [Fact]
    public void Clearing_forgets_every_record_and_the_packaged_list()
    {
        Index.LinkAll(fixture.ServerList());
        Index.Clear();
        Assert.False(Index.linked);
        Assert.Empty(Index.GetFiles());
        // With the packaged list gone, the package provider no longer reports a file it knew
        // before.
        Assert.False(Index.IsFileExist("ui/common.k", ProviderType.App));
    }

    [Fact]
    public void Records_of_the_index_name_the_files_the_engine_loads()
    {
        Index.LinkAll(fixture.ServerList());
        // The record's path goes to the bundle loader unchanged, so this fails if the index names
        // a file in a form the engine cannot open.
        var bundle = AssetBundleUtils.LoadFromFile(Index.GetResFileInfo("ui/common.k").fullPath)!;
        Assert.NotNull(bundle.LoadAsset<Sprite>("bg.png"));
        Assert.Equal(0, AssetBundleUtils.GetErrorBundleSinceStart());
    }
}
