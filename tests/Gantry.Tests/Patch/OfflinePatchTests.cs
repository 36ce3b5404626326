/*
 * Boots the sample game through StartupRun without a patch server and checks what start-up saves
 * and which file list a later start begins from. The tests work on the patch storage folder, the
 * player preferences and the Patcher singleton, which together hold the patch state. A test that
 * needs a prepared or damaged state creates its run with start: false, changes the state, then
 * calls Start. The last two tests leave files out of the package and look for the prompt box in
 * the scene world. The shared xUnit collection makes the tests run one after another.
 */
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Formats;
using Gantry.Patch;
using Gantry.Sdk;
using Gantry.Startup;
using Gantry.Tests.Startup;
using Gantry.Tests.Util;

namespace Gantry.Tests.Patch;

/// <summary>The self-update without a patch server: the packaged version and list become the patch state.</summary>
[Collection(StartupRuns.Name)]
public sealed class OfflinePatchTests
{
    /// <summary>
    /// Resolved through Application.Current at each use, so a StartupRun must exist before it is
    /// read, and the values are those of the run now current.
    /// </summary>
    private static PlayerPreferences Preferences => Application.Current!.Preferences;

    /// <summary>Steps the start-up to the game entry and tells whether the saved list was ever the one the index started from.</summary>
    private static bool StartedFromSavedList(StartupRun run)
    {
        // The flag latches: localPatchInfo is sampled each time the condition is evaluated, and
        // one non-null sight is enough. Looking just once after the game has started could miss a
        // list that was set and later cleared. Patcher.Instance may still be null in early frames,
        // hence the null-conditional access.
        var fromSaved = false;
        run.StepUntil(() =>
        {
            fromSaved |= Patcher.Instance?.localPatchInfo is not null;
            return run.Logged(Steward.GameStartedMessage);
        });
        return fromSaved;
    }

    [Fact]
    public void The_patch_state_files_and_marks_are_written_from_the_packaged_version_and_list()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();

        // The packaged patch_info is saved under another name, patch_info_full, but byte for byte,
        // so the size and MD5 in the preferences can be compared with the saved bytes.
        var savedList = File.ReadAllBytes(Path.Combine(run.PatchStorage, "patch_info_full"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(run.PackagedStorage, "patch_info")), savedList);
        Assert.Equal(File.ReadAllBytes(Path.Combine(run.PackagedStorage, "patch_version")), File.ReadAllBytes(Path.Combine(run.PatchStorage, "patch_version")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(run.PackagedStorage, "package_version")), File.ReadAllBytes(Path.Combine(run.PatchStorage, "package_version")));
        Assert.Equal(1, Preferences.GetInt(Patcher.PatchIntegrityKey));
        Assert.Equal(savedList.Length, Preferences.GetInt(PatchHelper.DocPatchInfoSizeKey));
        Assert.Equal(MD5Utils.CalculateMD5(savedList), Preferences.GetString(PatchHelper.DocPatchInfoMD5Key));
        Assert.True(Preferences.HasKey(Patcher.LastPatchSPMarkKey));
        // Same, not Equal: with no server version the packaged version object itself serves as the
        // local one. The packaged list, in contrast, is no longer held once start-up is over.
        Assert.Same(Patcher.Instance!.appPatchVersion, Patcher.Instance.localPatchVersion);
        Assert.Null(Patcher.Instance.appPatchInfo);
    }

    [Fact]
    public void The_next_start_trusts_the_saved_list_only_while_the_patch_state_is_intact()
    {
        // One documents folder serves all three runs, so each sees what the one before saved. The
        // first finds nothing saved, the second finds an intact state, and the third finds the
        // same state with its integrity mark taken away.
        using var documents = new TempFolder();
        using (var first = new StartupRun(documents: documents.Path))
        {
            Assert.False(StartedFromSavedList(first));
        }
        using (var second = new StartupRun(documents: documents.Path))
        {
            Assert.True(StartedFromSavedList(second));
        }
        // Not started yet, because the mark has to be changed before start-up reads it.
        using (var killedDuringScan = new StartupRun(documents: documents.Path, start: false))
        {
            // The saved list and its figures stay as they are, so the zero mark alone must make
            // start-up pass over the list.
            Preferences.SetInt(Patcher.PatchIntegrityKey, 0);
            killedDuringScan.Start();
            Assert.False(StartedFromSavedList(killedDuringScan));
        }
    }

    [Fact]
    public void A_saved_list_without_the_pre_patch_files_falls_back_to_the_packaged_list()
    {
        using var run = new StartupRun(start: false);
        // One well-formed entry naming a file the patch window does not need, so the list can be
        // parsed but lacks the required files.
        const string list = "ui/common.k|00000000000000000000000000000000|1|";
        Directory.CreateDirectory(run.PatchStorage);
        File.WriteAllText(Path.Combine(run.PatchStorage, "patch_info_full"), list);
        File.Copy(Path.Combine(run.PackagedStorage, InstallChecker.PackageVersionFile), Path.Combine(run.PatchStorage, InstallChecker.PackageVersionFile));
        // The copied package mark, the matching size and MD5 and the integrity mark make the list
        // look like one an earlier run saved, so its rejection must come from its contents. The
        // text is ASCII, so its character count equals its byte count.
        PatchHelper.SaveDocPatchInfoSizeAndMD5(list.Length, MD5Utils.CalculateMD5(list));
        Patcher.Instance!.SetPatchIntegrity(true);

        run.Start();
        run.StepUntilGameStarted();

        Assert.True(run.Logged("The saved patch file list lacks files the patch window needs"), run.LogText);
        Assert.True(run.Logged("Demo: GameEntry.OnGameStart"), run.LogText);
    }

    [Fact]
    public void A_package_missing_a_pre_patch_file_fails_step_20_with_a_box_that_names_it()
    {
        // A null content leaves the file out of the built package.
        using var run = new StartupRun(new Dictionary<string, string?> { ["raw/config/patchtxt.txt"] = null });
        // Looks the box up afresh at each call, since it does not exist until the failing step
        // creates it.
        var box = () => SceneWorldBox(run);

        Assert.True(run.StepUntil(() => box() is not null), run.LogText);

        // The player sees just the step number; the reason goes to the error log, checked next.
        Assert.Equal("20", box()!.Transform.Find("Panel/Message")!.SceneObject.GetComponent<Engine.UI.Label>()!.Text);
        Assert.Contains(run.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("App pre patch res not valid", StringComparison.Ordinal));
    }

    [Fact]
    public void A_patch_window_whose_template_did_not_load_leaves_its_boxes_to_the_stand_in()
    {
        // Two faults are needed: without the prefab the patch window has no template, and without
        // package_version the saving step fails and has something to ask.
        using var run = new StartupRun(new Dictionary<string, string?>
        {
            ["assets/ui/system/patch/prepatchcanvas.prefab"] = null,
            ["raw/package_version"] = null,
        });

        Assert.True(run.StepUntil(() => SceneWorldBox(run) is not null), run.LogText);

        // The canvas counts as loaded even though its template failed, so start-up goes on to the
        // saving step, and the box shown there is the one in the scene world.
        Assert.True(PatchCanvas.Instance!.loaded);
        Assert.Equal(PatchHelper.kStepSavePatchVersionAndInfo, PatchHelper.step);
        Assert.Contains(run.Entries, entry => entry.Exception is FileNotFoundException);
    }

    /// <summary>
    /// Gives null while no such object exists, which lets the tests use it as a wait condition.
    /// </summary>
    private static Engine.Scene.SceneObject? SceneWorldBox(StartupRun run) => run.Host.World.FindObject(NativePromptBox.ObjectName);
}
