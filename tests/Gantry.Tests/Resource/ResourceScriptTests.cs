/*
 * Runs short Lua chunks through LuaState.DoString and compares their return values, by position,
 * with what the C# side expects. Errors that a script should meet are caught by pcall inside the
 * chunk, so they arrive here as a false result and a message.
 */
using Gantry.Engine.Hosting;
using Gantry.Lua;
using Gantry.Resource;

namespace Gantry.Tests.Resource;

/// <summary>What scripts reach of the resource paths and the index, on the real interpreter.</summary>
public sealed class ResourceScriptTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, so the host exists before the Lua state; Dispose goes
    /// the other way round.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LuaState lua = new();

    public ResourceScriptTests() => lua.RegisterAllBindings();

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Scripts_build_document_paths_but_a_traversal_gives_nil()
    {
        var results = lua.DoString("""
            return ResConfig.GetFullPathInDoc("bundles/a.k"), ResConfig.GetFullPathInDoc("../outside"), ResConfig.isLoadFromBundle
            """, "paths");
        Assert.Equal(ResConfig.GetFullPathInDoc("bundles/a.k"), results[0]);
        Assert.Null(results[1]);
        Assert.Equal(true, results[2]);
    }

    [Fact]
    public void Scripts_see_only_the_lookups_of_the_index()
    {
        // Without pcall the failing LinkAll would end the chunk before ContainsFile could answer.
        var results = lua.DoString("""
            local index = ResProviderManager.Instance
            local ok = pcall(function() return index:LinkAll(nil) end)
            return index:ContainsFile("nothing/here.k"), ok
            """, "index");
        Assert.Equal(false, results[0]);
        Assert.Equal(false, results[1]);
    }

    [Fact]
    public void Ensuring_files_of_no_pattern_list_fails_with_a_message_naming_the_list()
    {
        var results = lua.DoString("""
            local ok, message = pcall(function() ResProviderManager.Instance:EnsureFilesInDoc(nil, false) end)
            return ok, message
            """, "ensure");
        Assert.Equal(false, results[0]);
        // The message must name the missing argument, so that a script author sees what was nil.
        Assert.Contains("patterns", (string)results[1]!);
    }
}
