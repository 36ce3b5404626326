/*
 * Exercises LocalConfigManager against real files in a temporary folder. JsonAt gives a manager
 * bound to a path in Json mode, and the tests compare what it returns with the raw text on disk.
 * Between them they cover creating the file, merging with existing entries, caching, malformed
 * input and the modes that never touch the file.
 */
using Gantry.Config;
using Gantry.Tests.Util;
using Newtonsoft.Json;

namespace Gantry.Tests.Config;

public class LocalConfigManagerTests
{
    /// <summary>
    /// The mode and path are set before the manager is handed out, so callers can read or write at
    /// once.
    /// </summary>
    private static LocalConfigManager JsonAt(string path)
    {
        var manager = new LocalConfigManager();
        manager.SetLocalConfigBaseSetting(LocalConfigserializationType.Json, path);
        return manager;
    }

    [Fact]
    public void Reading_a_missing_file_creates_it_empty_and_gives_the_default()
    {
        using var folder = new TempFolder();
        var path = folder["local.json"];

        Assert.Equal("fallback", JsonAt(path).GetRawData("key", "fallback"));
        Assert.True(File.Exists(path));
        // The created file has zero bytes, not an empty JSON object, so readers must accept empty
        // content.
        Assert.Equal(0, new FileInfo(path).Length);
    }

    [Fact]
    public void Setting_a_key_twice_keeps_one_entry_with_the_second_value_in_the_file()
    {
        using var folder = new TempFolder();
        var path = folder["local.json"];
        var manager = JsonAt(path);

        manager.SetRawData("lang", "chs");
        manager.SetRawData("lang", "eng");
        manager.SetRawData("名字", "值 \"quoted\"");

        // Comparing raw text pins the format: no whitespace, keys in the order they were first
        // set, non-ASCII characters kept as they are, and inner quotes escaped.
        Assert.Equal("{\"lang\":\"eng\",\"名字\":\"值 \\\"quoted\\\"\"}", File.ReadAllText(path));
        Assert.Equal("eng", JsonAt(path).GetRawData("lang", null));
    }

    [Fact]
    public void Setting_a_key_keeps_the_settings_already_in_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.Write("local.json", "{\"kept\":\"yes\"}");

        // This manager has read nothing before it writes, so SetRawData itself must load the
        // existing entries or "kept" would be lost.
        JsonAt(path).SetRawData("added", "1");

        Assert.Equal(new Dictionary<string, string> { ["kept"] = "yes", ["added"] = "1" },
            JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(path)));
    }

    [Fact]
    public void A_forced_refresh_sees_changes_made_to_the_file_by_others()
    {
        using var folder = new TempFolder();
        var path = folder.Write("local.json", "{\"k\":\"1\"}");
        var manager = JsonAt(path);
        // This read fills the manager's copy; without it the later unforced read would have no old
        // value to return.
        Assert.Equal("1", manager.GetRawData("k", null));

        File.WriteAllText(path, "{\"k\":\"2\"}");

        Assert.Equal("1", manager.GetRawData("k", null));
        Assert.Equal("2", manager.GetRawData("k", null, isForceRefresh: true));
    }

    [Fact]
    public void Malformed_JSON_reaches_the_caller_and_the_file_is_left_as_it_was()
    {
        using var folder = new TempFolder();
        var path = folder.Write("local.json", "{\"k\": ");
        var manager = JsonAt(path);

        Assert.ThrowsAny<JsonException>(() => manager.GetRawData("k", null));
        // Setting a key parses the present content first, so it fails before anything is written.
        Assert.ThrowsAny<JsonException>(() => manager.SetRawData("k", "v"));
        Assert.Equal("{\"k\": ", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(LocalConfigserializationType.PlayerPref)]
    [InlineData(LocalConfigserializationType.CSV)]
    public void Outside_Json_mode_reads_give_the_default_and_writes_do_nothing(LocalConfigserializationType mode)
    {
        using var folder = new TempFolder();
        var path = folder["local.json"];
        var manager = new LocalConfigManager();
        manager.SetLocalConfigBaseSetting(mode, path);

        manager.SetRawData("k", "v");

        Assert.Equal("d", manager.GetRawData("k", "d"));
        Assert.False(File.Exists(path));
    }

    [ToolFact("python3")]
    public void The_file_is_a_JSON_object_of_strings_for_other_readers()
    {
        using var folder = new TempFolder();
        var path = folder["local.json"];
        JsonAt(path).SetRawData("a b", "ü");

        // Python prints sorted key and value pairs, so the expected text does not depend on key
        // order; Trim drops the newline that print adds.
        var read = ExternalTool.Python("import json,sys; d=json.load(open(sys.argv[1],encoding='utf-8')); print(repr(sorted(d.items())))", path);

        Assert.Equal("[('a b', 'ü')]", read.Trim());
    }
}
