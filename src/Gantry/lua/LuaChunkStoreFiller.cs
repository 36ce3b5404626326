using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gantry.Config;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Core;
using Gantry.Formats;
using Gantry.Resource;
using Gantry.Resource.Loaders;

namespace Gantry.Lua;

/// <summary>
/// Fills the chunk store (<see cref="LuaFileUtils"/>) from the code packs the resource index lists,
/// from bundles of text assets and, in development builds, from loose scripts in patch storage.
/// </summary>
internal static class LuaChunkStoreFiller
{
    private static readonly TimeSpan PatternTimeout = TimeSpan.FromSeconds(1);

    /// <summary>Every code pack of the index (only the head ones when <paramref name="onlyHead"/>), then the loose scripts.</summary>
    public static void AddCodePacks(bool onlyHead)
    {
        var watch = Stopwatch.StartNew();
        if (!ResConfig.isLoadFromBundle) throw new InvalidOperationException("Only Bundle Mode is supported in Non Editor Platform");
        var index = ResProviderManager.Required;
        var store = LuaFileUtils.Instance;
        foreach (var file in CodePacks(index))
        {
            if (onlyHead && !IsHeadPack(file)) continue;
            index.EnsureFileInDoc(file, true);
            var path = index.GetFullPathInPatch(file);
            if (path is null) continue;
            foreach (var entry in FileUtils.UnzipCombinedFile(path)) store.AddLuaFileBuffer(ChunkKey(entry.First!), entry.Second!);
        }
        if (!GameConfig.IsPublishVersion) AddLooseScripts(store, index.GetDir(ProviderType.Patch) + ResConfig.AppLuaPath);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Load Lua buffer cost time {0}s", watch.ElapsedMilliseconds / 1000.0));
    }

    /// <summary>The code packs whose path the regular expression matches, each loaded as a bundle and released again.</summary>
    public static void AddMatchingPacks(string pattern)
    {
        var expression = new Regex(pattern, RegexOptions.None, PatternTimeout);
        if (!LuaFileUtils.Instance.beZip) return;
        var index = ResProviderManager.Required;
        foreach (var file in CodePacks(index))
        {
            if (!expression.IsMatch(file)) continue;
            var loader = LoaderFactory.LoadAsset(file, LoaderMode.Sync);
            try
            {
                AddBundle(loader?.Bundle);
            }
            finally
            {
                LoaderFactory.ReleaseLoader(loader);
            }
        }
    }

    /// <summary>Every text asset of the bundle, keyed by its name lower-cased without the asset prefix and ".lua.bytes".</summary>
    public static void AddBundle(AssetBundle? bundle)
    {
        if (!EngineObject.IsAlive(bundle)) return;
        var store = LuaFileUtils.Instance;
        var prefix = LuaModule.LuaAssetPrefix;
        foreach (var assetName in bundle!.GetAllAssetNames())
        {
            var key = assetName.ToLowerInvariant();
            if (key.StartsWith(prefix, StringComparison.Ordinal)) key = key[prefix.Length..];
            if (key.EndsWith(ResConfig.kLuaBytesExt, StringComparison.Ordinal)) key = key[..^ResConfig.kLuaBytesExt.Length];
            if (bundle.LoadAsset<TextAsset>(assetName) is { } text) store.AddLuaFileBuffer(key, text.Bytes);
        }
    }

    // Taken before the packs are read, which may move records, and by path, so no record is made for the other files.
    private static List<string> CodePacks(ResProviderManager index) => index.GetFiles().Where(IsCodePack).ToList();

    private static bool IsCodePack(string file) =>
        file.StartsWith(LuaModule.LuaBundleFolder, StringComparison.Ordinal) && file.EndsWith(ResConfig.LuaPackExtWithoutBundleExt, StringComparison.Ordinal);

    private static bool IsHeadPack(string file) =>
        file.Contains(LuaModule.HeadLuaFolder, StringComparison.Ordinal) || file.Contains(ResConfig.kToluaFolder, StringComparison.Ordinal);

    /// <summary>A pack entry's key: lower case, and without a ".lua" ending, which a fetch would never find.</summary>
    private static string ChunkKey(string entryName)
    {
        var key = entryName.ToLowerInvariant();
        return key.EndsWith(ResConfig.kLuaExt, StringComparison.Ordinal) ? key[..^ResConfig.kLuaExt.Length] : key;
    }

    /// <summary>Every "*.lua" below <paramref name="folder"/>, keyed by its path relative to it.</summary>
    private static void AddLooseScripts(LuaFileUtils store, string folder)
    {
        if (!Directory.Exists(folder)) return;
        var scripts = Directory.EnumerateFiles(folder, "*" + ResConfig.kLuaExt, SearchOption.AllDirectories)
            .Where(path => path.EndsWith(ResConfig.kLuaExt, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        foreach (var path in scripts)
        {
            var relative = Path.GetRelativePath(folder, path).TrimStart('/', '\\');
            store.AddLuaFileBuffer(ChunkKey(relative).Replace('\\', '/'), File.ReadAllBytes(path));
        }
    }
}
