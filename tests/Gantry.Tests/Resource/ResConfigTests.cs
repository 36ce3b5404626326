/*
 * Pins how ResConfig turns asset paths into storage paths, how it classifies file names, and which
 * folders it derives from the running application. The name rules are tested on plain strings. The
 * folder and preference tests first create a HeadlessHost, because the static ResConfig answers
 * from that host's application.
 */
using Gantry.Engine.Hosting;
using Gantry.Resource;

namespace Gantry.Tests.Resource;

public class ResConfigTests
{
    [Theory]
    [InlineData("x.k.txt")]
    [InlineData("bundle_pack_info")]
    [InlineData("lua/64/main.luapack")]
    [InlineData("android")]
    public void Files_that_are_not_bundles_are_stored_under_their_own_path(string path) =>
        Assert.Equal(path, ResConfig.GetStoragePath(path));

    [Util.ToolTheory("python3")]
    [InlineData("ui/foo.prefab.k")]
    [InlineData("ui/fonts/regular/source han sans cn regular sdf.asset.k")]
    [InlineData("ui/登录.prefab.k")]
    public void A_bundle_is_stored_under_repo_by_the_MD5_of_its_path(string path)
    {
        // Python computes the expected MD5 independently. Its encode() uses UTF-8, so the row with
        // Chinese characters also fixes the encoding that GetStoragePath must hash.
        var md5 = Util.ExternalTool.Python("import hashlib,sys; print(hashlib.md5(sys.argv[1].encode()).hexdigest(), end='')", path);
        // The first two digits name the folder and the other 30 the file.
        Assert.Equal($"repo/{md5[..2]}/{md5[2..]}.k", ResConfig.GetStoragePath(path));
    }

    /// <summary>
    /// The "k" must be a whole extension, so ".k2" fails. One extension may follow it, as in
    /// ".k.hd", but two, as in ".k.x.y", may not.
    /// </summary>
    [Theory]
    [InlineData("a/b.prefab.k", true)]
    [InlineData("a/b.prefab.k.hd", true)]
    [InlineData("a/b.k2", false)]
    [InlineData("a/b.prefab", false)]
    [InlineData("a/b.k.x.y", false)]
    public void A_bundle_file_ends_in_k_and_at_most_one_more_extension(string file, bool isBundle) =>
        Assert.Equal(isBundle, ResConfig.IsBundleFile(file));

    /// <summary>
    /// A path without a ".k" extension comes back unchanged; otherwise the ".k" and what follows it
    /// are cut.
    /// </summary>
    [Theory]
    [InlineData("ui/x.prefab.k", "ui/x.prefab")]
    [InlineData("ui/x.prefab", "ui/x.prefab")]
    [InlineData("ui/x.prefab.k.hd", "ui/x.prefab")]
    public void The_asset_path_of_a_bundle_is_the_text_before_its_last_k(string bundle, string asset) =>
        Assert.Equal(asset, ResConfig.GetAssetPathFromBundle(bundle));

    [Theory]
    [InlineData("config/readme", true)]
    [InlineData("a.txt", true)]
    [InlineData("v.mp4", true)]
    [InlineData("v.ts", true)]
    [InlineData("a.json", false)]
    public void Raw_assets_have_no_extension_or_a_text_or_video_one(string name, bool raw) =>
        Assert.Equal(raw, ResConfig.IsRawAsset(name));

    [Fact]
    public void Folders_come_from_the_application_and_the_platform()
    {
        using var host = new HeadlessHost();
        var documents = host.Application.DocumentsFolder;

        Assert.Equal("android", ResConfig.BundlesPlatform);
        Assert.Equal("bundles/android", ResConfig.BundlesPathRelative);
        Assert.Equal("obb_ext/android", ResConfig.OBBExtPathRelative);
        // DocumentPath ends in a slash while DocumentTempPath does not, which matters to code that
        // joins names to them.
        Assert.Equal(documents + "/", ResConfig.DocumentPath);
        Assert.Equal(documents + "/temp", ResConfig.DocumentTempPath);
        Assert.Equal(documents + "/log", ResConfig.GetFullPathInDoc("log"));
        Assert.Equal(documents + "/temp/a.txt", ResConfig.GetFullPathInDocTemp("a.txt"));
        // A null name means the documents folder itself.
        Assert.Equal(documents + "/", ResConfig.GetFullPathInDoc(null));
        // The slice drops the five characters of "repo/", which the expected text already spells
        // out.
        Assert.Equal("bundles/android/repo/" + ResConfig.GetStoragePath("a.k")[5..], ResConfig.GetRelativePathInBundle("a.k"));
        Assert.Equal(("lua/64", "lua/32", "lua/proto"), (ResConfig.GetLuaBundleFolder(true), ResConfig.GetLuaBundleFolder(false), ResConfig.GetProtoRelativePath()));
        Assert.Null(ResConfig.GetEditorLuaPath());
    }

    [Fact]
    public void GetOrCreatePathInDoc_creates_the_documents_folder_or_one_below_it()
    {
        using var host = new HeadlessHost();
        // Creating the host made this folder, so it has to go before the method can be seen to
        // create it.
        Directory.Delete(host.Application.DocumentsFolder, recursive: true);

        Assert.Equal(ResConfig.DocumentPath, ResConfig.GetOrCreatePathInDoc(null));
        Assert.True(Directory.Exists(host.Application.DocumentsFolder));
        Assert.True(Directory.Exists(ResConfig.GetOrCreatePathInDoc("shots")));
        // A path that climbs out of the documents folder gives null instead of a folder.
        Assert.Null(ResConfig.GetOrCreatePathInDoc("../shots"));
    }

    [Fact]
    public void Setting_the_bundle_mode_stores_it_as_a_preference()
    {
        using var host = new HeadlessHost();
        try
        {
            ResConfig.SetEditorBundleMode(false);
            Assert.False(ResConfig.isLoadFromBundle);
            // The default of -1 tells a stored 0 from a preference that was never written.
            Assert.Equal(0, host.Application.Preferences.GetInt("IsLoadFromBundle", -1));
        }
        finally
        {
            // Runs even when an assertion above fails, so the mode does not stay off; the checks
            // below then cover the stored 1.
            ResConfig.SetEditorBundleMode(true);
        }
        Assert.Equal(1, host.Application.Preferences.GetInt("IsLoadFromBundle", -1));
        Assert.True(ResConfig.GetEditorBundleMode());
    }
}
