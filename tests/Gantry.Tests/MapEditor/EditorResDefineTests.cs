/*
 * Checks how the map editor turns asset paths into export paths and back, and which name an asset
 * gets. The headless host is created before each test and disposed after it. Two small asset
 * classes, one with a name mark and one without, stand beside MapData to cover each source of a
 * name.
 */
using Gantry.Engine.Hosting;
using Gantry.MapEditor.Data;

namespace Gantry.Tests.MapEditor;

public sealed class EditorResDefineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The second case shows that the ending is removed wherever it occurs: "Odd.prefabs" loses
    /// ".prefab" and becomes "Odds".
    /// </summary>
    [Theory]
    [InlineData("Assets/BundleResources/Units/Ogre.prefab", "Units/Ogre")]
    [InlineData("Assets/BundleResources/Odd.prefabs/Ogre.prefab", "Odds/Ogre")]
    [InlineData("Units/Ogre", "Units/Ogre")]
    public void Template_paths_lose_the_bundle_folder_and_every_prefab_ending_for_the_export(string assetPath, string luaPath)
    {
        Assert.Equal(luaPath, EditorResDefine.ToLuaPrefab(assetPath));
        // Only the first case can be turned back; the second lost text inside a folder name, and
        // the third had no bundle folder to begin with.
        if (assetPath.StartsWith("Assets/", StringComparison.Ordinal) && !assetPath.Contains(".prefabs", StringComparison.Ordinal))
            Assert.Equal(assetPath, EditorResDefine.ToAssetPrefab(luaPath));
    }

    [Fact]
    public void A_temporary_template_path_gets_one_prefab_ending()
    {
        EditorResDefine.Instance.EditorTempDir = "Temp/MapEditor/";
        Assert.Equal("Temp/MapEditor/M_7.prefab", EditorResDefine.PrefabTempPath("M_7"));
        Assert.Equal("Temp/MapEditor/M_7.prefab", EditorResDefine.PrefabTempPath("M_7.prefab"));
    }

    [AssetName("Fixed")]
    private sealed class Named : BaseSerializedScriptableObject;

    private sealed class Unnamed : BaseSerializedScriptableObject;

    [Fact]
    public void An_asset_is_named_by_its_dynamic_name_then_its_class_name_mark_then_its_own_name()
    {
        // The id wins over the object's own name.
        Assert.Equal("1001", new MapData { SetId = 1001, Name = "old name" }.AssetName);
        Assert.Equal("Fixed", new Named { Name = "own" }.AssetName);
        Assert.Equal("own", new Unnamed { Name = "own" }.AssetName);
        Assert.Equal("ClientData/BattleMap/Maps/-3", EditorResDefine.MapRequireName(-3));
    }
}
