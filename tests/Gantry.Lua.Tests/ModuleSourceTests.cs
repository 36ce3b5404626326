/*
 * Checks that `require` gets module code from a C# callback. Fetch records each path it is asked
 * for and returns a chunk's bytes, or null when it has none. The `fetched` list shows how often
 * Lua came to the source, and the Lua global `loads` counts how often the module body ran.
 */
using System.Text;

namespace Gantry.Lua.Tests;

public sealed class ModuleSourceTests : IDisposable
{
    private readonly LuaState lua = new();
    private readonly Dictionary<string, string> store = new()
    {
        ["ui/main"] = "loads = (loads or 0) + 1 return { name = ... }",
        ["ui/broken"] = "return +",
    };
    private readonly List<string> fetched = [];

    public ModuleSourceTests() => lua.SetModuleSource(Fetch);

    public void Dispose() => lua.Dispose();

    // Each chunk can be fetched once, like the host's chunk store.
    private byte[]? Fetch(string path)
    {
        fetched.Add(path);
        // Remove takes the chunk out as it reads it, so a second request for the same path gets
        // null.
        return store.Remove(path, out var code) ? Encoding.UTF8.GetBytes(code) : null;
    }

    [Fact]
    public void Require_asks_the_source_with_slash_paths_and_caches_the_module()
    {
        // Inside the chunk `...` is the name given to require, so the module sees "ui.main" with a
        // dot although the source was asked for "ui/main".
        Assert.Equal(new object?[] { "ui.main", 1.0 },
            lua.DoString("local a = require('ui.main') local b = require('ui.main') assert(a == b) return a.name, loads"));
        Assert.Equal(["ui/main"], fetched);
    }

    [Fact]
    public void A_chunk_dropped_from_the_loaded_table_is_not_found_again()
    {
        // Clearing package.loaded makes the next require search again, and by then the source has
        // already given the chunk away.
        lua.DoString("require('ui.main') package.loaded['ui.main'] = nil");
        var error = Assert.Throws<LuaException>(() => lua.DoString("require('ui.main')"));
        Assert.Contains("no chunk 'ui/main' in the chunk store", error.Message);
    }

    [Fact]
    public void Chunks_are_named_by_their_path_and_syntax_errors_surface()
    {
        var error = Assert.Throws<LuaException>(() => lua.DoString("require('ui.broken')"));
        Assert.Contains("error loading module 'ui/broken'", error.Message);
        Assert.Contains("ui/broken:1:", error.Message);
    }

    [Fact]
    public void Standard_searchers_still_run()
    {
        Assert.Equal(true, lua.DoString("return require('string') == string")[0]);
    }
}
