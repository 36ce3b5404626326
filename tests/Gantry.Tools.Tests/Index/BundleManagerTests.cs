/*
 * Tests how the bundle manager reads the manifest and the bundle map through the file index, and
 * what it then answers about assets, dependencies, cycles and damaged bundles. The usual path is
 * to link a server list into the index and call LoadManifest, which finds its files through that
 * index, so linking has to come first. The server lists are varied to remove or change entries.
 * Closures are tested directly on a manifest made in memory.
 */
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Formats;
using Gantry.Resource;

namespace Gantry.Tools.Tests.Index;

public sealed class BundleManagerTests : IDisposable
{
    private readonly IndexFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// One static instance serves the whole process; reading it on each use gives the current one
    /// instead of a stale reference.
    /// </summary>
    private static AssetBundleManager Manager => AssetBundleManager.Instance!;

    [Fact]
    public void The_manifest_and_the_bundle_map_load_from_the_index_and_answer_where_an_asset_is()
    {
        fixture.Index.LinkAll(fixture.ServerList());
        Manager.LoadManifest();

        Assert.True(Manager.isManifestLoaded);
        // The lookup ignores case, as the map lists this asset in lower case. An asset outside any
        // pack, like the next one, gets a bundle of its own path plus ".k", with its case kept.
        Assert.Equal("ui/common.k", Manager.GetBundleFromAsset("UI/Common/Icons.SpriteAtlas"));
        Assert.Equal("UI/Other/X.prefab.k", Manager.GetBundleFromAsset("UI/Other/X.prefab"));
        Assert.Equal(["ui/common/bg.png", "ui/common/default.shader", "ui/common/icons.spriteatlas", "ui/common/panel.mat"], Manager.GetAssetsInBundlePack("ui/common.k"));
        Assert.Null(Manager.GetAssetsInBundlePack("nothing.k"));
        Assert.Equal(["ui/common.k"], Manager.GetDirectDepBundles("ui/login/loginwindow.prefab.k"));
        Assert.Empty(Manager.CheckCircular());
        Assert.Null(Manager.GetCycleError("ui/common.k"));
    }

    [Fact]
    public void Loading_again_does_nothing_unless_forced_and_a_forced_load_lists_each_asset_once()
    {
        fixture.Index.LinkAll(fixture.ServerList());
        Manager.LoadManifest();
        var manifest = Manager.assetBundleManifest;

        Manager.LoadManifest();
        Assert.Same(manifest, Manager.assetBundleManifest);
        Manager.LoadManifest(isForce: true);
        Assert.NotSame(manifest, Manager.assetBundleManifest);
        // The pack holds four assets; a forced load that added to the old lists instead of
        // replacing them would give eight.
        Assert.Equal(4, Manager.GetAssetsInBundlePack("ui/common.k")!.Count);
    }

    [Fact]
    public void A_manifest_indexed_in_patch_storage_is_fetched_before_it_is_read()
    {
        // Listing "android" as changed makes the index expect it in patch storage, so LoadManifest
        // has to fetch it.
        fixture.Index.LinkAll(fixture.ServerList(changed: ["android"]));
        var record = fixture.Index.GetResFileInfo("android");
        var served = Path.Combine(fixture.Built.Patch, "repo", record.md5Path);
        Directory.CreateDirectory(Path.GetDirectoryName(served)!);
        // Puts a real manifest where the patch server's layout expects it, at repo/ plus the
        // record's md5Path, so that the fetch succeeds.
        File.Copy(Path.Combine(fixture.Built.Packaged, "android"), served);

        Manager.LoadManifest();

        Assert.Equal(["android"], fixture.Fetcher.Asked);
        Assert.True(Manager.isManifestLoaded);
    }

    [Fact]
    public void Without_a_manifest_or_a_bundle_map_nothing_counts_as_loaded()
    {
        fixture.Index.LinkAll(fixture.ServerList(removed: ["bundle_pack_info"]));
        Manager.LoadManifest();
        Assert.NotNull(Manager.assetBundleManifest);
        // The manifest was read, but it counts as loaded only together with the bundle map.
        Assert.False(Manager.isManifestLoaded);

        fixture.Index.Clear();
        fixture.Index.LinkAll(fixture.ServerList(removed: ["android"]));
        // The manifest from the first half is still held, so the null check below also shows that
        // a forced load drops the old one.
        Manager.LoadManifest(isForce: true);
        Assert.Null(Manager.assetBundleManifest);
        Assert.False(Manager.isManifestLoaded);
    }

    [Fact]
    public void A_bundle_map_that_is_not_an_object_of_texts_is_an_error_for_the_caller()
    {
        fixture.Index.LinkAll(fixture.ServerList());
        // Brings the map into patch storage first, so that the next line overwrites a file the
        // index already regards as present.
        fixture.Index.EnsureFileInDoc(ResConfig.BundlePackInfo, downloadIfNotExist: false);
        File.WriteAllText(fixture.Index.GetResFileInfo(ResConfig.BundlePackInfo).fullPath, "{\"ui/a.prefab\": 1}");

        var error = Assert.Throws<InvalidDataException>(() => Manager.LoadManifest());
        Assert.Contains("bundle_pack_info", error.Message);
    }

    [Fact]
    public void Closures_hold_the_sources_and_every_dependency_once()
    {
        var manifest = AssetBundleManifest.FromDirectDependencies(new Dictionary<string, IReadOnlyCollection<string>>
        {
            ["a.k"] = ["b.k", "c.k"], ["b.k"] = ["d.k"], ["c.k"] = ["d.k", ""], ["d.k"] = [], ["e.k"] = [],
        });

        // d.k is reached through both b.k and c.k but comes out once, and the empty name among
        // c.k's dependencies is left out. The results are sorted because their order is not part
        // of the check.
        Assert.Equal(["a.k", "b.k", "c.k", "d.k"], AssetBundleUtils.GetAllDepBundles(manifest, "a.k").Order());
        Assert.Equal(["e.k"], AssetBundleUtils.GetAllDepBundles(manifest, "e.k"));
        Assert.Equal(["b.k", "d.k", "e.k"], AssetBundleUtils.GetAllDepBundles(manifest, ["b.k", "e.k"]).Order());
    }

    [Fact]
    public void Every_bundle_gets_its_dependencies_and_every_dependency_the_bundles_that_need_it()
    {
        fixture.Index.LinkAll(fixture.ServerList());
        Manager.LoadManifest();
        Manager.GetDepAndReverseDep(out var dep, out var reverseDep);

        Assert.Equal(["ui/common.k"], dep["ui/login/login.mat.k"]);
        Assert.Empty(dep["ui/common.k"]);
        // The reverse map turns the edges round: both login bundles depend on ui/common.k, so both
        // are listed under it.
        Assert.Equal(["ui/login/login.mat.k", "ui/login/loginwindow.prefab.k"], reverseDep["ui/common.k"].Order());
    }

    [Fact]
    public void A_dependency_cycle_is_reported_when_the_manifest_loads_and_loads_on_it_get_a_clear_error()
    {
        // a.k and b.k need each other; c.k leads into the cycle without being on it.
        var cyclic = AssetBundleManifest.FromDirectDependencies(new Dictionary<string, IReadOnlyCollection<string>>
        {
            ["ui/a.k"] = ["ui/b.k"], ["ui/b.k"] = ["ui/a.k"], ["ui/c.k"] = ["ui/a.k"],
        });
        var writer = new BundleWriter("android");
        writer.Add("assetbundlemanifest", AssetKind.Manifest, System.Text.Encoding.UTF8.GetBytes(cyclic.ToJson()));
        var patchManifest = Path.Combine(fixture.PatchStorage, "android");
        writer.Write(patchManifest);
        var server = fixture.ServerList(removed: ["android"]);
        // The entry needs the digest and length of the file just written, so the bundle must be
        // complete before this point.
        server.AddItem("android", new PatchInfoItem(MD5Digest.Parse(MD5Utils.CalculateFileMD5(patchManifest)!), new FileInfo(patchManifest).Length));
        fixture.Index.LinkAll(server);
        // The manifest was written straight into patch storage, so its record is marked done
        // instead of being fetched.
        fixture.Index.GetResFileInfo("android").SetDone();

        using var log = EngineLog();
        Manager.LoadManifest();

        Assert.Contains(log.Errors, line => line == "Bundle dependency cycle ui/a.k -> ui/b.k -> ui/a.k: these bundles cannot be loaded");
        Assert.Equal("Bundle ui/b.k cannot be loaded: its dependencies form the cycle ui/a.k -> ui/b.k -> ui/a.k", Manager.GetCycleError("ui/b.k"));
        // Only bundles on the cycle get this error; c.k, which merely depends on one, does not.
        Assert.Null(Manager.GetCycleError("ui/c.k"));
    }

    [Fact]
    public void A_damaged_bundle_in_patch_storage_marks_the_patch_corrupted_once_and_one_in_the_package_does_not()
    {
        fixture.Index.LinkAll(fixture.ServerList());
        fixture.Index.EnsureFileInDoc("ui/common.k", downloadIfNotExist: false);
        var damaged = fixture.Index.GetResFileInfo("ui/common.k").fullPath;
        File.WriteAllText(damaged, "damaged");
        // This copy lies under the fixture's root but outside patch storage, so its damage must
        // not be blamed on the patch.
        var packagedDamaged = Path.Combine(fixture.Built.Root, "package-copy.k");
        File.WriteAllText(packagedDamaged, "damaged");

        using var log = EngineLog();
        Assert.Null(AssetBundleUtils.LoadFromFile(damaged));
        // Loading the same damaged file again must not add a second mark.
        Assert.Null(AssetBundleUtils.LoadFromFile(damaged));
        Assert.Null(AssetBundleUtils.LoadFromFile(packagedDamaged));

        Assert.Equal(["corrupted True"], fixture.Marks.Calls);
        Assert.Equal(2, AssetBundleUtils.GetErrorBundleSinceStart());
    }

    private static Engine.Tests.Assets.EngineLogCapture EngineLog() => Engine.Tests.Assets.EngineLogCapture.Start();
}
