/*
 * Checks the saved patch state below the level of a whole start: PatchHelper's reading and writing
 * of version and list, and InstallChecker's marks. Each test creates a HeadlessHost, and those
 * that touch the patch folder call ResModule.Init before anything is saved or looked up there. The
 * files lie in the patch folder, while the list's size and MD5 lie in the preferences, and the two
 * must agree for the list to be taken. A new run on the same device is imitated by destroying the
 * singletons and initialising the runner again inside one host.
 */
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Formats;
using Gantry.Patch;
using Gantry.Resource;

namespace Gantry.Tests.Patch;

public class PatchStateTests
{
    /// <summary>
    /// Two entries of three fields each, with a closing separator. It is plain ASCII, so its Length
    /// is also the size in bytes that the preferences hold.
    /// </summary>
    private const string ListText = "a.txt|0cc175b9c0f1b6a831c399e269772661|1|b.txt|92eb5ffee6ae2fec3ad71c777531578f|1|";

    /// <summary>
    /// Asks the resource provider for the path, so ResModule.Init must have run in the current
    /// host.
    /// </summary>
    private static string PatchFile(string file) => ResProviderManager.Instance!.GetFullPathInPatch(file)!;

    private static PlayerPreferences Preferences => Application.Current!.Preferences;

    [Fact]
    public void Saving_writes_the_exact_list_text_the_version_file_and_the_list_figures()
    {
        using var host = new HeadlessHost();
        ResModule.Init();
        // The size and MD5 given here deliberately differ from those of ListText. The assertions
        // below then show that the recorded figures are worked out from the saved list and not
        // copied from the version.
        var version = new PatchVersion { lcr = 4, patchInfoSize = 999, patchInfoMD5 = "compressed-md5" };

        PatchHelper.SavePatchVersionAndInfo(version, new PatchInfo(ListText));

        Assert.Equal(ListText, File.ReadAllText(PatchFile(PatchHelper.PatchInfoFullFile)));
        Assert.Equal(4, PatchVersion.ParseWithMD5(File.ReadAllBytes(PatchFile(PatchHelper.PatchVersionFile)))!.lcr);
        Assert.Equal(ListText.Length, Preferences.GetInt(PatchHelper.DocPatchInfoSizeKey));
        Assert.Equal(MD5Utils.CalculateMD5(ListText), Preferences.GetString(PatchHelper.DocPatchInfoMD5Key));
        // Loading goes through the recorded figures, so this also shows that the file and the
        // preferences written by one save fit together.
        Assert.Equal(["a.txt", "b.txt"], PatchHelper.LoadDocPatchInfo()!.fileList);
    }

    [Fact]
    public void The_saved_list_is_taken_only_when_its_size_and_MD5_match()
    {
        using var host = new HeadlessHost();
        ResModule.Init();
        PatchHelper.SavePatchVersionAndInfo(new PatchVersion(), new PatchInfo(ListText));
        var md5 = MD5Utils.CalculateMD5(ListText);

        // A size of -1 and an empty MD5 each switch off their own check. The two failing cases
        // show that the remaining check still decides: a wrong MD5 without a size, and a size one
        // too large with the right MD5.
        Assert.NotNull(PatchHelper.TryGetLocalPatchInfo(ListText.Length, md5));
        Assert.NotNull(PatchHelper.TryGetLocalPatchInfo(-1, md5));
        Assert.NotNull(PatchHelper.TryGetLocalPatchInfo(ListText.Length, ""));
        Assert.Null(PatchHelper.TryGetLocalPatchInfo(-1, "ffffffffffffffffffffffffffffffff"));
        Assert.Null(PatchHelper.TryGetLocalPatchInfo(ListText.Length + 1, md5));
    }

    [Fact]
    public void Without_a_recorded_size_no_saved_list_is_read()
    {
        using var host = new HeadlessHost();
        ResModule.Init();
        PatchHelper.SavePatchVersionAndInfo(new PatchVersion(), new PatchInfo(ListText));
        // The file and its MD5 stay valid; a recorded size of 0 alone means that no list was
        // saved.
        Preferences.SetInt(PatchHelper.DocPatchInfoSizeKey, 0);

        Assert.Null(PatchHelper.LoadDocPatchInfo());
    }

    [Fact]
    public void The_packaged_version_and_list_are_read_from_the_package_and_missing_ones_give_nothing()
    {
        using var host = new HeadlessHost();
        var packaged = Path.Combine(Application.Current!.PackageFolder, "bundles", "android");
        // Before the folder exists both loaders answer null instead of throwing, so a package
        // without patch files is an ordinary case.
        Assert.Null(PatchHelper.LoadAppPatchVersion());
        Assert.Null(PatchHelper.LoadAppPatchInfo());

        Directory.CreateDirectory(packaged);
        File.WriteAllBytes(Path.Combine(packaged, "patch_version"), new PatchVersion { lcr = 12 }.DumpWithMD5());
        File.WriteAllText(Path.Combine(packaged, "patch_info"), ListText);

        Assert.Equal(12, PatchHelper.LoadAppPatchVersion()!.lcr);
        Assert.Equal(2, PatchHelper.LoadAppPatchInfo()!.Count);
    }

    [Fact]
    public void Install_marks_answer_once_per_run_and_the_corrupt_mark_is_reported_once()
    {
        using var host = new HeadlessHost();
        ResModule.Init();
        // Asked twice on purpose: the answer must hold for the whole run and not flip after the
        // first question.
        Assert.True(InstallChecker.Instance!.IsFirstInstall());
        Assert.True(InstallChecker.Instance!.IsFirstInstall());
        // Set in this run, but meant for the next one, where it is read below.
        InstallChecker.Instance!.MarkPatchCorrupted(true);
        Assert.True(InstallChecker.Instance!.IsNewInstall());

        var packaged = Path.Combine(Application.Current!.PackageFolder, "bundles", "android");
        Directory.CreateDirectory(packaged);
        File.WriteAllText(Path.Combine(packaged, InstallChecker.PackageVersionFile), "build 7");
        // Puts the package's mark into the patch folder; with the two equal, the next run no
        // longer counts as a new install.
        InstallChecker.Instance!.CopyPackgeVersion();
        Assert.Equal("build 7", File.ReadAllText(PatchFile(InstallChecker.PackageVersionFile)));

        // The next run of the same device.
        Gantry.Runtime.DestroyableSingletonTracker.DestroyAll();
        // Init recreates the singletons that DestroyAll removed, so answers kept in memory are
        // gone and the next ones must come from the files and preferences, which outlive them.
        Gantry.Runtime.CoreRunner.Init();
        Assert.False(InstallChecker.Instance!.IsFirstInstall());
        Assert.False(InstallChecker.Instance!.IsNewInstall());
        Assert.True(InstallChecker.Instance!.IsPatchCorrupted());
        // Another restart: the run above has already reported the corruption, so this one must
        // find the mark cleared.
        Gantry.Runtime.DestroyableSingletonTracker.DestroyAll();
        Gantry.Runtime.CoreRunner.Init();
        Assert.False(InstallChecker.Instance!.IsPatchCorrupted());
    }

    /// <summary>
    /// Unlike a missing packaged version or list, which gives null, a missing package mark throws,
    /// so the step that copies it cannot pass unnoticed.
    /// </summary>
    [Fact]
    public void Copying_the_package_mark_without_one_is_an_error()
    {
        using var host = new HeadlessHost();
        ResModule.Init();

        Assert.Throws<FileNotFoundException>(() => InstallChecker.Instance!.CopyPackgeVersion());
    }
}
