/*
 * Checks how LuaModule moves scripts from asset bundles into the store of LuaFileUtils, and under
 * which keys. Bundles are written with BundleWriter, then added either directly or through a
 * pattern matched against the indexed packs. The results are read back from zipMap.
 */
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Lua;
using Gantry.Resource.Loaders;

namespace Gantry.Tests.Lua;

public sealed class LuaBundleTests : IDisposable
{
    private readonly LuaHostFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_text_assets_of_a_bundle_are_stored_under_their_module_paths()
    {
        var writer = new BundleWriter("lua/64/extra.luapack");
        writer.Add("lua/64/ui/shop.lua.bytes", AssetKind.Text, "return 'shop'"u8.ToArray());
        writer.Add("other/tool.lua.bytes", AssetKind.Text, "return 'tool'"u8.ToArray());
        var path = Path.Combine(game.PatchStorage, "extra.k");
        Directory.CreateDirectory(game.PatchStorage);
        writer.Write(path);
        var bundle = AssetBundle.LoadFromFile(path)!;

        // The first argument plays no part in the keys checked below, and a null bundle adds
        // nothing.
        game.Module.AddLuaBundle("ignored", bundle, false);
        game.Module.AddLuaBundle("nothing", null, false);
        bundle.Unload(true);

        // The key drops "lua/64/" and ".lua.bytes", giving "ui/shop". An asset outside that folder
        // keeps its path below "assets/bundleresources/". ReadFile still finds "UI/Shop" because
        // it lowers the case of the name.
        Assert.Equal(["assets/bundleresources/other/tool", "ui/shop"], LuaFileUtils.Instance.zipMap.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("return 'shop'"u8.ToArray(), LuaFileUtils.Instance.ReadFile("UI/Shop"));
    }

    [Fact]
    public void The_code_packs_a_pattern_matches_are_read_as_bundles_of_scripts()
    {
        foreach (var name in new[] { "extra", "other" })
        {
            var writer = new BundleWriter($"lua/64/{name}.luapack");
            writer.Add($"lua/64/{name}/main.lua.bytes", AssetKind.Text, System.Text.Encoding.UTF8.GetBytes($"return '{name}'"));
            game.AddPackagedFile($"lua/64/{name}.luapack", writer.Write);
        }
        game.IndexPacks();

        game.Module.AddLuaBundleRegex("extra");

        Assert.Equal(["extra/main"], LuaFileUtils.Instance.zipMap.Keys);
        // Once its scripts are copied, the loader waits among the unused ones with a count of 0.
        // It is disposed, and its bundle dropped, only when garbage is collected.
        var loader = Assert.Single(LoaderFactory.Instance!.UnUsesLoaders.Keys);
        Assert.Equal(("lua/64/extra.luapack", 0), (loader.Url, loader.RefCount));
        LoaderFactory.Instance.DoGarbageCollect();
        Assert.True(loader.IsDisposed);
        Assert.Null(((AssetLoader)loader).Bundle);
    }

    [Fact]
    public void A_pattern_that_is_not_a_regular_expression_is_a_clear_error()
    {
        Assert.Throws<System.Text.RegularExpressions.RegexParseException>(() => game.Module.AddLuaBundleRegex("(unclosed"));
    }
}
