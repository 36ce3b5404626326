/*
 * Puts a plain file where the patch storage needs a folder, starts the sample game on those
 * documents, and checks that the file survives under a suffixed name.
 */
using Gantry.Engine.Core;
using Gantry.Resource;
using Gantry.Startup;
using Gantry.Tests.Util;

namespace Gantry.Tests.Startup;

[Collection(StartupRuns.Name)]
public sealed class DocumentsFolderTests
{
    /// <summary>
    /// The stray file blocks either the parent folder or the folder inside it.
    /// </summary>
    [Theory]
    [InlineData("bundles")]
    [InlineData("bundles/android")]
    public void A_file_where_a_patch_storage_folder_goes_is_kept_aside_and_the_game_still_starts(string strayPath)
    {
        // Declared before the run, so it is disposed after it.
        using var documents = new TempFolder();
        documents.Write(strayPath, "stray");
        using var run = new StartupRun(documents: documents.Path);

        run.StepUntilGameStarted();

        Assert.True(run.Logged(Steward.GameStartedMessage), run.LogText);
        Assert.Equal("stray", File.ReadAllText(documents[strayPath + ResProviderManager.CorruptSuffix]));
        Assert.True(Directory.Exists(run.PatchStorage));
        Assert.Contains(run.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"it is kept as {documents[strayPath]}{ResProviderManager.CorruptSuffix}", StringComparison.Ordinal));
    }
}
