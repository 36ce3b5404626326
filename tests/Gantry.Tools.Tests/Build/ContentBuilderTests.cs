/*
 * Checks the content of a successful build from several sides: file names and hashes, bundles
 * loaded through the engine, code packs, the version record and the patch folder. Expected paths
 * and hashes are worked out here with Md5 and PackagedList rather than taken from the builder, so
 * both sides must agree on the format. The tests read the package and patch folders that the
 * fixture has built before each test begins.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Formats;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Tests.Build;

public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// Kept in ordinal order, because the manifest test compares it with the manifest's list
    /// without sorting. A bundle made from a single asset is named by the asset's path plus ".k",
    /// while ui/common.k holds several assets.
    /// </summary>
    private static readonly string[] bundleNames =
    [
        "anim/open.anim.k", "audio/click.ogg.k", "config/tuning.asset.k", "fonts/regular.ttf.k", "maps/battle_01.scene.k",
        "text/readme.txt.k", "ui/common.k", "ui/login/login.mat.k", "ui/login/loginwindow.prefab.k",
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own build and may
    /// rebuild or change it without touching the others.
    /// </summary>
    private readonly BuiltFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Lower case matters: the result is compared with stored hashes and used in file paths, which
    /// are case-sensitive on many systems.
    /// </summary>
    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    private static string Md5(string text) => Md5(Encoding.UTF8.GetBytes(text));

    private string PackagedText(string storagePath) => File.ReadAllText(Path.Combine(fixture.Packaged, storagePath));

    /// <summary>The packaged list read by hand: (path, md5, size) in list order.</summary>
    private List<(string Path, string Md5, long Size)> PackagedList()
    {
        // The list closes each field with a bar, the last one included, so "a|m|1|b|n|2|" splits
        // into seven fields with an empty one at the end. Once that is dropped, six remain and
        // form two entries of three.
        var fields = PackagedText("patch_info").Split('|');
        Assert.Equal("", fields[^1]);
        return [.. fields[..^1].Chunk(3).Select(entry => (entry[0], entry[1], long.Parse(entry[2])))];
    }

    [Fact]
    public void Writes_bundles_under_repo_by_the_MD5_of_their_path_and_other_files_under_their_own_path()
    {
        // A bundle is stored by the MD5 of its name and not of its content: the first two hex
        // digits give the folder, the other thirty the file name.
        var expected = bundleNames.Select(name => $"repo/{Md5(name)[..2]}/{Md5(name)[2..]}.k")
            .Concat(["android", "bundle_pack_info", "lua/64/_headlua.luapack", "lua/64/main.luapack", "lua/64/tolua.luapack", "lua/64/ui.luapack",
                     "config/langs.txt", "config/patchtxt.txt", "audio/master.bank", "patch_info", "patch_version", "patch_sign_key"]);

        Assert.Equal(expected.Order(StringComparer.Ordinal), BuiltFixture.Files(fixture.Packaged).Keys);
        // A fixed hash guards the naming rule itself, since the expected paths above would follow
        // along if the Md5 helper changed.
        Assert.Equal("repo/52/aa78db72566ea9028665ab45d38fa5.k", $"repo/{Md5("ui/common.k")[..2]}/{Md5("ui/common.k")[2..]}.k");
    }

    [Fact]
    public void The_packaged_list_names_every_resource_in_path_order_with_the_MD5_and_size_of_its_file()
    {
        var list = PackagedList();
        // patch_info, patch_version and patch_sign_key are in the package but not in this list.
        var resources = bundleNames.Concat(["android", "bundle_pack_info", "lua/64/_headlua.luapack", "lua/64/main.luapack", "lua/64/tolua.luapack",
            "lua/64/ui.luapack", "config/langs.txt", "config/patchtxt.txt", "audio/master.bank"]).Order(StringComparer.Ordinal);

        Assert.Equal(resources, list.Select(entry => entry.Path));
        foreach (var (path, md5, size) in list)
        {
            // Names ending in ".k" are bundles and must be looked up by hashed name; the rest,
            // ".luapack" files among them, lie under their own path.
            var stored = File.ReadAllBytes(Path.Combine(fixture.Packaged, path.EndsWith(".k") ? $"repo/{Md5(path)[..2]}/{Md5(path)[2..]}.k" : path));
            Assert.Equal((Md5(stored), stored.LongLength), (md5, size));
        }
    }

    [Fact]
    public void The_bundle_map_and_the_manifest_say_which_bundle_holds_each_asset_and_what_each_bundle_needs()
    {
        var map = JObject.Parse(PackagedText("bundle_pack_info"));
        Assert.Equal("ui/common.k", map.Value<string>("ui/common/icons.spriteatlas"));
        Assert.Equal("ui/login/loginwindow.prefab.k", map.Value<string>("ui/login/loginwindow.prefab"));
        Assert.Equal(12, map.Count);

        // The engine host has to be running before bundles are loaded, and stays up until the test
        // ends.
        using var host = new HeadlessHost();
        // The file named after the platform is a bundle itself, and holds the manifest of all the
        // others.
        var bundle = AssetBundle.LoadFromFile(Path.Combine(fixture.Packaged, "android"))!;
        var manifest = bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(bundleNames, manifest.GetAllAssetBundles());
        Assert.Equal(["ui/common.k"], manifest.GetDirectDependencies("ui/login/login.mat.k"));
        Assert.Equal(["ui/common.k"], manifest.GetAllDependencies("ui/login/loginwindow.prefab.k"));
        Assert.Empty(manifest.GetDirectDependencies("ui/common.k"));
        Assert.Empty(manifest.Cycles);
    }

    [Fact]
    public void Every_bundle_loads_its_assets_once_its_dependencies_are_loaded()
    {
        using var host = new HeadlessHost();
        AssetBundle Load(string name) => AssetBundle.LoadFromFile(Path.Combine(fixture.Packaged, $"repo/{Md5(name)[..2]}/{Md5(name)[2..]}.k"))!;
        // Loaded before the window and the material, whose references point to assets in this
        // bundle.
        var common = Load("ui/common.k");
        var window = Load("ui/login/loginwindow.prefab.k").LoadAsset<Template>("loginwindow.prefab")!;
        var login = Instantiator.Instantiate(window);

        // Same, not Equal: the reference must resolve to the very object the common bundle hands
        // out, not to a second copy of it.
        Assert.Same(common.LoadAsset<Sprite>("bg.png"), login.GetComponent<IconHolder>()!.icon);
        Assert.Same(common.LoadAsset<Texture>("icons.spriteatlas"), Load("ui/login/login.mat.k").LoadAsset<Material>("login.mat")!.GetTexture("_MainTex"));
        Assert.Equal(new Rect(4, 2, 4, 2), common.LoadAsset<SpriteAtlas>("icons.spriteatlas")!.GetSprite("blue")!.Rect);
        Assert.Equal(2.5f, Load("config/tuning.asset.k").LoadAsset<Tuning>("tuning")!.speed);
        var battle = Load("maps/battle_01.scene.k");
        Assert.True(battle.IsStreamedSceneAssetBundle);
        Assert.Equal(["Board", "Light"], battle.LoadAsset<SceneAsset>("battle_01")!.Content.Root.Children.Select(child => child.Name));
        Assert.Equal("Fixture text\n", Load("text/readme.txt.k").LoadAsset<TextAsset>("readme.txt")!.Text);
    }

    [Fact]
    public void Code_packs_hold_each_script_by_module_path_and_the_head_only_packs_are_separate()
    {
        // Scripts directly under lua/ go into the main pack, the others into a pack named after
        // their folder. Entries are module paths without ".lua", in the order the pack must hold
        // them.
        var packs = new Dictionary<string, string[]>
        {
            ["_headlua"] = ["_headlua/HeadInit"],
            ["main"] = ["GameEntry", "Init"],
            ["tolua"] = ["tolua/tolua"],
            ["ui"] = ["ui/Login"],
        };
        foreach (var (pack, entries) in packs)
        {
            var read = FileUtils.UnzipCombinedFile(Path.Combine(fixture.Packaged, "lua/64", pack + ".luapack")).ToList();
            Assert.Equal(entries, read.Select(item => item.First));
            // The module path leads back to the source file, whose bytes the pack must hold
            // unchanged.
            foreach (var item in read) Assert.Equal(File.ReadAllBytes(fixture.SourceFile($"lua/{item.First}.lua")), item.Second);
        }
    }

    [Fact]
    public void The_language_list_is_a_JSON_array_and_raw_files_are_copied_as_they_are()
    {
        Assert.Equal("[\"chs\",\"eng\"]", PackagedText("config/langs.txt"));
        Assert.Equal(File.ReadAllBytes(fixture.SourceFile("raw/audio/master.bank")), File.ReadAllBytes(Path.Combine(fixture.Packaged, "audio/master.bank")));
    }

    [Fact]
    public void The_version_file_is_the_record_with_its_MD5_trailer_and_describes_the_compressed_list()
    {
        var file = File.ReadAllBytes(Path.Combine(fixture.Packaged, "patch_version"));
        // The last 20 bytes are a trailer: a 4-byte mark, then the 16-byte MD5 of all that comes
        // before the trailer. In a file of 300 bytes the JSON would be the first 280.
        var json = file[..^20];
        Assert.Equal(new byte[] { 0xAA, 0, 0, 0 }, file[^20..^16]);
        Assert.Equal(MD5.HashData(json), file[^16..]);

        var record = JObject.Parse(Encoding.UTF8.GetString(json));
        // The record gives the size and MD5 of the compressed list as served in the patch folder,
        // not of the plain patch_info in the package.
        var compressed = File.ReadAllBytes(Path.Combine(fixture.Patch, "p1/android/patch_info_full_zip"));
        // Property names are compared in file order, so moving a field in the record fails the
        // test as well as adding or dropping one.
        Assert.Equal(
            ["isValid", "lcr", "engineRvn", "versionUrls", "resUrls", "versionPath", "patchInfoSize", "patchInfoMD5", "appPatch"],
            record.Properties().Select(p => p.Name));
        Assert.Equal((3, 1, "p1", true, true), (record.Value<int>("lcr"), record.Value<int>("engineRvn"), record.Value<string>("versionPath"), record.Value<bool>("appPatch"), record.Value<bool>("isValid")));
        Assert.Equal((compressed.Length, Md5(compressed)), (record.Value<int>("patchInfoSize"), record.Value<string>("patchInfoMD5")));
    }

    [Fact]
    public void The_patch_folder_serves_every_listed_file_by_its_content_MD5_with_the_compressed_list_and_the_signed_version()
    {
        using var gzip = new GZipStream(File.OpenRead(Path.Combine(fixture.Patch, "p1/android/patch_info_full_zip")), CompressionMode.Decompress);
        using var text = new StreamReader(gzip);
        Assert.Equal(PackagedText("patch_info"), text.ReadToEnd());

        foreach (var (path, md5, _) in PackagedList())
        {
            // Here files are stored by the MD5 of their content, unlike the package, where a
            // bundle's path comes from its name. The hash can therefore be checked against the
            // file directly.
            var served = File.ReadAllBytes(Path.Combine(fixture.Patch, "repo", md5[..2], md5[2..]));
            Assert.Equal(md5, Md5(served));
        }
        var version = File.ReadAllBytes(Path.Combine(fixture.Patch, "patch_version_android"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(fixture.Packaged, "patch_version")), version);
        var packagedKey = File.ReadAllBytes(Path.Combine(fixture.Packaged, "patch_sign_key"));
        // The signature is checked with the key from the package, so the two folders are shown to
        // belong together.
        Assert.True(Gantry.Patch.PatchSignature.Verify(version, File.ReadAllBytes(Path.Combine(fixture.Patch, "patch_version_android.sig")), packagedKey));
        // The three extra files are the compressed list, the version file and its signature. The
        // sum relies on the listed files all differing, as two with equal content would share one
        // path.
        Assert.Equal(PackagedList().Count + 3, BuiltFixture.Files(fixture.Patch).Count);
    }

    [Fact]
    public void Building_the_same_sources_again_gives_the_same_bytes()
    {
        // A second fixture builds in a different folder, so a path or time leaking into the output
        // would show as a difference.
        using var other = new BuiltFixture();
        Assert.Equal(BuiltFixture.Files(fixture.Package), BuiltFixture.Files(other.Package));
        Assert.Equal(BuiltFixture.Files(fixture.Patch), BuiltFixture.Files(other.Patch));

        var first = BuiltFixture.Files(fixture.Package);
        // Builds again over the existing package, this time without a patch folder, to show that
        // replacing old output gives the same bytes too.
        Gantry.Tools.Build.ContentBuilder.Build(fixture.Source, fixture.Package);
        Assert.Equal(first, BuiltFixture.Files(fixture.Package));
    }

    [Fact]
    public void The_report_lists_every_file_written_with_its_size()
    {
        var report = fixture.Report!;
        Assert.Equal(BuiltFixture.Files(fixture.Package).Count + BuiltFixture.Files(fixture.Patch).Count, report.Files.Count);
        // The folder is part of the search because the same resource is also written to the patch
        // folder, and Single throws on more than one match.
        var common = report.Files.Single(file => file.Resource == "ui/common.k" && file.Folder == fixture.Packaged);
        Assert.Equal(new FileInfo(Path.Combine(fixture.Packaged, common.RelativePath)).Length, common.Size);
        // The closing line of the report must carry the same totals as the report object.
        Assert.EndsWith($"{report.Files.Count} files, {report.TotalSize} bytes", report.Lines().Last());
    }
}
