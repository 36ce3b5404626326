/*
 * Tests LuaFileUtils, which keeps Lua chunks compressed in zipMap and finds script files in search
 * folders. Chunks go in through AddLuaFileBuffer and come out through ReadFile, which removes what
 * it returns. FindFile works apart from the stored chunks and uses only searchPaths.
 */
using System.Text;
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Tests.Util;

namespace Gantry.Tests.Lua;

public sealed class LuaFileUtilsTests
{
    private readonly LuaFileUtils store = new();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The requested name is put in lower case and loses one ".lua" at its end, so "a.lua/b.lua"
    /// becomes "a.lua/b". A name that is nothing but ".lua" is left whole.
    /// </summary>
    [Theory]
    [InlineData("init", "Init.lua")]
    [InlineData("_headlua/headinit", "_headlua/HeadInit.lua")]
    [InlineData("gameentry", "GameEntry")]
    [InlineData("ui/login", "UI/Login")]
    [InlineData("a.lua/b", "a.lua/b.lua")]
    [InlineData(".lua", ".lua")]
    public void A_chunk_is_fetched_once_under_its_key(string key, string fileName)
    {
        store.AddLuaFileBuffer(key, Bytes("return 1"));

        Assert.Equal("return 1", Encoding.UTF8.GetString(store.ReadFile(fileName)!));
        Assert.Null(store.ReadFile(fileName));
        Assert.Empty(store.zipMap);
    }

    [Fact]
    public void Chunks_are_kept_compressed_and_a_key_is_stored_as_given()
    {
        var source = Bytes(string.Concat(Enumerable.Repeat("print('hello') ", 200)));
        store.AddLuaFileBuffer("UI/Main", source);
        // Adding under an existing key replaces the chunk.
        store.AddLuaFileBuffer("UI/Main", Bytes("return 2"));

        Assert.Equal(["UI/Main"], store.zipMap.Keys);
        Assert.Equal("return 2", FileUtils.UnzipToString(store.zipMap["UI/Main"]));
        // The lookup name becomes "ui/main", which does not match the key stored with capitals.
        Assert.Null(store.ReadFile("UI/Main"));
        store.AddLuaFileBuffer("big", source);
        // The source is 200 × 15 = 3000 bytes, so the stored form must stay below 300.
        Assert.True(store.zipMap["big"].Length < source.Length / 10);
    }

    [Fact]
    public void The_files_table_is_Lua_that_lists_the_keys_even_with_quotes_in_them()
    {
        store.AddLuaFileBuffer("b/two", []);
        store.AddLuaFileBuffer("a/it's\\odd\n", []);

        var text = store.GetAllFilesInLuaCode("Files");

        // Keys are sorted, and the quote, backslash and newline are escaped. Running the text in a
        // real state then proves that the keys survive unchanged.
        Assert.Equal("Files = {\n'a/it\\'s\\\\odd\\010',\n'b/two',\n}\n\n", text);
        using var lua = new LuaState();
        Assert.Equal(new object?[] { "a/it's\\odd\n", "b/two", 2.0 }, lua.DoString(text + "return Files[1], Files[2], #Files"));
    }

    [Fact]
    public void Files_are_found_in_the_search_folders_only_by_relative_names()
    {
        using var folder = new TempFolder();
        var first = folder.Write("first/ui/main.lua", "");
        folder.Write("second/ui/main.lua", "");
        folder.Write("second/ui/extra.lua", "");
        // Order matters: both folders hold ui/main.lua, and the first one wins.
        store.searchPaths.AddRange([folder["first"], folder["second"]]);

        Assert.Equal(first, store.FindFile("ui/main"));
        Assert.Equal(first, store.FindFile("ui/main.lua"));
        Assert.Equal(folder["second/ui/extra.lua"], store.FindFile("ui/extra"));
        Assert.Null(store.FindFile("ui/none"));
        // This path and the absolute one below lead to a file that exists, yet neither is
        // accepted.
        Assert.Null(store.FindFile("../first/ui/main.lua"));
        Assert.Null(store.FindFile(first));
        Assert.Null(store.FindFile(null));
    }
}
