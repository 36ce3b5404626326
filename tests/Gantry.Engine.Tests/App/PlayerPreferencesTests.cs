/*
 * Checks that preferences written to a JSON file come back with their types and values, and that a
 * failed save or a damaged file does not lose what can be kept. Each test works in its own temp
 * folder and usually reads the file back through a second PlayerPreferences, so that it sees what
 * reached the disk and not what the first instance holds in memory. The first test goes through a
 * whole host instead, to include the save made at shutdown.
 */
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;

namespace Gantry.Engine.Tests.App;

public sealed class PlayerPreferencesTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so tests cannot see each other's
    /// files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gantry-prefs-" + Guid.NewGuid().ToString("N"));

    private string PrefsPath => Path.Combine(folder, PlayerPreferences.FileName);

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so each test has to bring it into being,
    /// directly or through a host.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_restart_of_the_application_in_a_readable_file()
    {
        var options = new AppOptions { DocumentsFolder = folder, PackageFolder = folder };
        using (var first = new HeadlessHost(options))
        {
            var prefs = first.Application.Preferences;
            prefs.SetInt("GameQuality", 4);
            prefs.SetFloat("Volume", 0.25f);
            prefs.SetFloat("Whole", 3f);
            prefs.SetString("CurrentLang", "chs");
            Assert.True(prefs.Save());
            // Set after the explicit save, so it reaches the file only through the save made when
            // the host is disposed.
            prefs.SetInt("SavedOnShutdown", 1);
        }

        // Keys are written in sorted order, not in the order they were set. The whole float is
        // stored as 3.0, which keeps it distinct from an int, and the file ends with a line feed.
        // The expected text is normalised because its line endings follow the source file's.
        Assert.Equal("""
            {
              "CurrentLang": "chs",
              "GameQuality": 4,
              "SavedOnShutdown": 1,
              "Volume": 0.25,
              "Whole": 3.0
            }

            """.ReplaceLineEndings("\n"), File.ReadAllText(PrefsPath));

        using var second = new HeadlessHost(options);
        var again = second.Application.Preferences;
        Assert.Equal(4, again.GetInt("GameQuality"));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal(3f, again.GetFloat("Whole"));
        Assert.Equal("chs", again.GetString("CurrentLang"));
        Assert.Equal(1, again.GetInt("SavedOnShutdown"));
        Assert.Equal(7, again.GetInt("Volume", 7)); // a float is not an int
        Assert.Equal(4f, again.GetFloat("GameQuality")); // an int reads as a float
        Assert.Equal("none", again.GetString("Missing", "none"));
    }

    [Fact]
    public void A_crash_during_a_save_leaves_the_last_good_file()
    {
        Directory.CreateDirectory(folder);
        var prefs = new PlayerPreferences(PrefsPath);
        prefs.SetInt("Kept", 1);
        Assert.True(prefs.Save());

        // The process died while writing the temporary file: a torn copy is left beside the real one.
        File.WriteAllText(PrefsPath + ".tmp", "{ \"Kept\": 2, \"Torn");
        Assert.Equal(1, new PlayerPreferences(PrefsPath).GetInt("Kept"));

        // A save that cannot finish reports it and does not touch the file.
        File.Delete(PrefsPath + ".tmp");
        // A folder under the temporary file's name makes it impossible to create that file, which
        // forces the save to fail.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        prefs.SetInt("Kept", 3);
        Assert.False(WithLogMuted(prefs.Save));
        // The failed change stays pending in memory, while the file still holds the earlier value
        // 1.
        Assert.True(prefs.HasUnsavedChanges);
        Assert.Equal(1, new PlayerPreferences(PrefsPath).GetInt("Kept"));
    }

    [Theory]
    [InlineData("{ \"a\": 1, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001 binary")]
    public void A_corrupt_file_is_reported_treated_as_empty_and_kept_aside(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, content);
        PlayerPreferences prefs;
        IReadOnlyList<LogEntry> errors;
        using (var log = EngineLog.Capture())
        {
            prefs = new PlayerPreferences(PrefsPath);
            // The errors are copied out because the capture ends with this block and the
            // assertions come after it.
            errors = [.. log.Errors];
        }
        Assert.Empty(prefs.Keys);
        Assert.Contains(errors, e => e.Message.Contains(PrefsPath));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        // Once the damaged file is set aside, the same instance can be filled and saved as usual.
        prefs.SetInt("Fresh", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, new PlayerPreferences(PrefsPath).GetInt("Fresh"));
    }

    [Fact]
    public void Entries_of_other_kinds_are_ignored_but_the_rest_is_read()
    {
        Directory.CreateDirectory(folder);
        // Only a 32-bit integer and a string survive here. The rest are a boolean, integers past
        // 32 and 64 bits, a number beyond the range of a float, and NaN.
        File.WriteAllText(PrefsPath, """{ "Good": 5, "Flag": true, "Huge": 99999999999, "Huger": 99999999999999999999999, "Far": 1e300, "Odd": NaN, "Text": "x" }""");
        var prefs = WithLogMuted(() => new PlayerPreferences(PrefsPath));
        Assert.Equal(["Good", "Text"], prefs.Keys.Order());
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_are_saved()
    {
        Directory.CreateDirectory(folder);
        var prefs = new PlayerPreferences(PrefsPath);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.DeleteKey("a");
        prefs.Save();
        // A new instance reads the file, so this proves that the deletion was saved and not just
        // applied in memory.
        Assert.False(new PlayerPreferences(PrefsPath).HasKey("a"));
        Assert.True(new PlayerPreferences(PrefsPath).HasKey("b"));
        prefs.DeleteAll();
        prefs.Save();
        Assert.Empty(new PlayerPreferences(PrefsPath).Keys);
    }

    /// <summary>
    /// Holds a log capture while the action runs. The using declaration ends it after the result is
    /// computed, or when the action throws.
    /// </summary>
    private static T WithLogMuted<T>(Func<T> action)
    {
        using var _ = EngineLog.Capture();
        return action();
    }
}
