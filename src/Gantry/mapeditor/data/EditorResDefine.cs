/*
 * Supplies the starting values and paths that map assets are built from: MapData's field
 * initialisers copy the size, camera and leader defaults, and its AssetPath starts from the data
 * folder named here. Constants and conversions are static, while settings and folders live on the
 * single instance. PrefabTempPath crosses the two, reading EditorTempDir through Instance, so that
 * prefix has to be set before the call.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Runtime;

namespace Gantry.MapEditor.Data;

/// <summary>The map editor's constants, asset and Lua export paths, and its settings.</summary>
public sealed class EditorResDefine : NonMonoSingleton<EditorResDefine>
{
    public const float MAP_DIS_MUTI = 1.0f;
    /// <summary>
    /// MapData appends its class name and id, so a plain MapData with SetId 12 is stored at
    /// "Assets/Res/EditorData/Map/MapData/12.asset".
    /// </summary>
    public const string ASSETS_DATA_DIR = "Assets/Res/EditorData/Map";
    public const string MapLuaPath = "Scripts/.Lua/ClientData/BattleMap";
    public const string MapLuaMapDataPath = "Scripts/.Lua/ClientData/BattleMap/Maps";
    public const string MapLuaRequireFormat = "ClientData/BattleMap/Maps/{0:G}";
    public const string PlotLuaPath = "Scripts/.Lua/ClientData/Map";
    public const string SCENE_STATIC = "_SceneStatic";
    public const string NONE_GROUP = "NONE_GROUP";
    public const string DEFENCE_GROUP = "DEFENCE_GROUP";
    public const string SCENE_ART_OBJ_ROOT = "MapEditor_ArtObjRoot";
    public const string SCENE_SCENE_CENTER = "CenterPoint";
    public const string DEFAULT = "Default";
    public const int DEFAULT_CAMERA_ROTATION = 180;
    public const int DEFAULT_LEADER_ROTATION = -142;
    public const int BATTLE_CAMERA_FOV = 25;
    public const float BATTLE_CAMERA_DISTANCE = 28;
    public const int MAP_BOUND_X_ADD = 0;
    public const int MAP_BOUND_Y_ADD = 0;
    /// <summary>
    /// The closing slash matters: ToAssetPrefab joins without a separator, and ToLuaPrefab would
    /// otherwise leave a leading slash.
    /// </summary>
    private const string BundleRoot = "Assets/BundleResources/";
    private const string PrefabEnding = ".prefab";

    public static readonly Vector2Int DEFALUT_SIZE = new(40, 20);
    public static readonly Vector2 DEFAULT_CAMERA_POS = new(1, 1);
    public static readonly Vector3 BATTLE_CAMERA_ROTATION = new(50, 180, 0);
    public static readonly Vector2 Size100100 = new(100, 100);
    public static readonly Vector2 Size6040 = new(60, 40);
    /// <summary>
    /// The angles are radians, so this is a half turn about the y axis.
    /// </summary>
    public static readonly Quaternion MapRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);

    /// <summary>The editor settings of this run.</summary>
    public Settings Settings { get; set; } = new();

    public string? SettingsPath;
    public string? EditorRootDir;
    public string? EditScene;

    /// <summary>Folder prefix of temporary templates.</summary>
    public string EditorTempDir = "";

    /// <summary>
    /// The ending is added only when absent: with prefix "Temp/", both "Tree" and "Tree.prefab"
    /// give "Temp/Tree.prefab". The prefix must bring its own separator.
    /// </summary>
    public static string PrefabTempPath(string name) => Instance.EditorTempDir + (name.EndsWith(PrefabEnding, StringComparison.Ordinal) ? name : name + PrefabEnding);

    /// <summary>The name under which exported data refers to a template: its path without the bundle folder and ".prefab".</summary>
    public static string ToLuaPrefab(string assetPath) => assetPath.Replace(BundleRoot, "", StringComparison.Ordinal).Replace(PrefabEnding, "", StringComparison.Ordinal);

    /// <summary>
    /// Reverses ToLuaPrefab: "Misc/Tree" becomes "Assets/BundleResources/Misc/Tree.prefab". Both
    /// parts are added unconditionally, so pass the short form only.
    /// </summary>
    public static string ToAssetPrefab(string luaPath) => BundleRoot + luaPath + PrefabEnding;

    /// <summary>The module name the game requires for a map.</summary>
    public static string MapRequireName(int mapId) => string.Format(System.Globalization.CultureInfo.InvariantCulture, MapLuaRequireFormat, mapId);
}
