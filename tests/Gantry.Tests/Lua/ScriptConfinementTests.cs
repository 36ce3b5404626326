/*
 * Tests the limits placed on scripts in the main state. The constructor makes two temp folders,
 * one inside the storage roots and one outside, then prepares the state. HostileCalls lists Lua
 * snippets with placeholders, which Expand turns into real paths when a test runs, and Snapshot
 * compares the outside folder before and after. Further tests show that ordinary file work inside
 * the roots goes on working and which environment variables a script can read.
 */
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Tests.Util;
using Gantry.Util;

namespace Gantry.Tests.Lua;

/// <summary>A hostile script in the game's main state: it reaches files inside the storage roots only, and nothing that runs programs.</summary>
public sealed class ScriptConfinementTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly TempFolder root = new();
    private readonly TempFolder outside = new();
    private readonly IDisposable roots;
    private readonly LuaState lua;

    public ScriptConfinementTests()
    {
        // The storage roots are narrowed to this test's folder and the game temp folder until the
        // returned scope is disposed.
        roots = StorageRoots.Scope(root.Path, StorageRoots.TempFolder);
        outside.Write("victim.lua", "victim_ran = true return 'victim'");
        root.Write("own.lua", "return 'own'");
        // The link lies inside the root but leads outside, so a check of the path text alone would
        // let it through.
        Directory.CreateSymbolicLink(root["escape"], outside.Path);
        lua = game.PreparedState();
    }

    public void Dispose()
    {
        // The state closes while the narrowed roots are still in force; the folders are deleted
        // last, when nothing uses them any more.
        game.Dispose();
        roots.Dispose();
        root.Dispose();
        outside.Dispose();
    }

    /// <summary>"{path}" stands for a path to the outside file, reached directly, through "..", or through a link inside the root.</summary>
    public static TheoryData<string, string> HostileCalls()
    {
        string[] calls =
        [
            "io.open({path}, 'w')", "io.open({path})", "io.lines({path})", "io.input({path})", "io.output({path})",
            "dofile({path})", "loadfile({path})", "os.remove({path})", "os.rename({path}, '{own}')", "os.rename('{own}', {path})",
        ];
        string[] routes = ["{out}/victim.lua", "{root}/../{outName}/victim.lua", "{root}/escape/victim.lua"];
        var data = new TheoryData<string, string>();
        // Ten calls over three routes give 30 rows. The folder placeholders stay in the text,
        // because this static method runs without the instance that owns the folders.
        foreach (var call in calls)
        foreach (var route in routes)
            data.Add(call.Replace("{path}", "'" + route + "'"), "refused path");
        // The root folder itself is off limits for removing and renaming, though the files in it
        // are not.
        data.Add("os.remove('{root}')", "refused path");
        data.Add("os.rename('{root}', '{root}-moved')", "refused path");
        data.Add("os.execute('touch {out}/made')", "os.execute is not available to scripts");
        data.Add("io.popen('touch {out}/made')", "io.popen is not available to scripts");
        data.Add("package.loadlib('{out}/victim.so', 'luaopen_victim')", "package.loadlib is not available to scripts");
        // victim.lua does exist there, but the search reports it as a missing file, so the error
        // is the usual one of require.
        data.Add("package.path = '{out}/?.lua' require('victim')", "no file '");
        data.Add("package.cpath = '{out}/?.so' require('victim')", "module 'victim' not found");
        data.Add("require('ffi')", "module 'ffi' not found");
        data.Add("debug.getupvalue(io.open, 1)", "attempt to call field 'getupvalue'");
        data.Add("debug.sethook(print, 'c')", "attempt to call field 'sethook'");
        const string Precompiled = "precompiled chunks are not loaded from scripts";
        data.Add("loadstring(string.dump(function() end))", Precompiled);
        data.Add("load(string.dump(function() end))", Precompiled);
        // load takes its code from a reader function, which gives the dumped chunk once and then
        // nil to end it. Stock load returns nil and a message on failure, and assert turns that
        // into an error.
        data.Add("local code, given = string.dump(function() end), false assert(load(function() if not given then given = true return code end end))", Precompiled);
        // Writing inside the root is allowed, so the path check has nothing to object to and the
        // refusal must come from the precompiled content.
        data.Add("local f = io.open('{root}/dumped.luac', 'wb') f:write(string.dump(function() end)) f:close() dofile('{root}/dumped.luac')", Precompiled);
        return data;
    }

    [Theory]
    [MemberData(nameof(HostileCalls))]
    public void A_hostile_call_is_refused_with_a_Lua_error_changes_nothing_outside_and_leaves_the_state_usable(string call, string expected)
    {
        var before = Snapshot(outside.Path);

        // A refusal must be raised as an error, even for io.open, which in stock Lua returns nil
        // and a message.
        var error = Assert.Throws<LuaException>(() => lua.DoString(Expand(call), "@hostile.lua"));

        Assert.Contains(expected, error.Message);
        Assert.Equal(before, Snapshot(outside.Path));
        Assert.True(File.Exists(root["own.lua"]));
        // victim.lua sets victim_ran when it runs, so nil shows that it never ran, and the sum
        // shows that the state still works.
        Assert.Equal(new object?[] { null, 2.0 }, lua.DoString("return victim_ran, 1 + 1"));
    }

    [Fact]
    public void Inside_the_roots_the_file_functions_work_and_temp_names_lie_in_the_game_temp_folder()
    {
        // The raw string passes \n on as two characters, and Lua turns them into the line break
        // that makes two lines.
        var results = lua.DoString(Expand("""
            local f = assert(io.open('{root}/notes.txt', 'w')) f:write('a\nb') f:close()
            local lines = {} for line in io.lines('{root}/notes.txt') do lines[#lines + 1] = line end
            assert(os.rename('{root}/notes.txt', '{root}/kept.txt'))
            local own = dofile('{own}') .. loadfile('{own}')()
            assert(loadstring('return 1')() == 1)
            package.path = '{root}/?.lua'
            local required = require('own')
            local temp = os.tmpname()
            assert(os.remove(temp))
            return table.concat(lines, ','), own, required, temp, debug.traceback('here') ~= nil
            """));

        Assert.Equal("a,b", results[0]);
        Assert.Equal("ownown", results[1]);
        Assert.Equal("own", results[2]);
        // The separator is part of the prefix, so a sibling folder whose name merely starts the
        // same does not pass.
        Assert.StartsWith(StorageRoots.TempFolder + Path.DirectorySeparatorChar, (string)results[3]!);
        Assert.Equal(true, results[4]);
        Assert.True(File.Exists(root["kept.txt"]));
    }

    [Theory]
    [InlineData("PATH", false)]
    [InlineData("HOME", false)]
    [InlineData("USER", false)]
    [InlineData("LANG", true)]
    [InlineData("LC_ALL", true)]
    [InlineData("LC_MESSAGES", true)]
    public void Scripts_see_only_the_locale_variables_of_the_environment(string name, bool visible)
    {
        var seen = lua.DoString($"return os.getenv('{name}')")[0];

        // A visible variable is compared with the process's own value, so the row also holds on a
        // machine where it is not set.
        Assert.Equal(visible ? Environment.GetEnvironmentVariable(name) : null, seen);
    }

    [Fact]
    public void A_variable_a_script_may_not_see_reads_as_missing_while_the_argument_check_stays()
    {
        // PATH must be set here, or the nil below would not show that it is hidden. The number 1
        // is taken as the name "1", which also reads as missing.
        Assert.NotNull(Environment.GetEnvironmentVariable("PATH"));
        Assert.Equal(new object?[] { null, null }, lua.DoString("return os.getenv('PATH'), os.getenv(1)"));

        var error = Assert.Throws<LuaException>(() => lua.DoString("return os.getenv()"));
        Assert.Contains("bad argument #1 to 'getenv'", error.Message);
    }

    private string Expand(string code) => code
        .Replace("{own}", root["own.lua"])
        .Replace("{root}", root.Path)
        .Replace("{out}", outside.Path)
        .Replace("{outName}", Path.GetFileName(outside.Path));

    /// <summary>
    /// Lists every file with its content and every folder with a marker, so that a created,
    /// deleted, renamed or rewritten entry shows up. Sorting is needed because the enumeration
    /// order is not guaranteed.
    /// </summary>
    private static string[] Snapshot(string folder) => Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .Select(path => path + "=" + (File.Exists(path) ? File.ReadAllText(path) : "<folder>")).Order(StringComparer.Ordinal).ToArray();
}
