using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>
/// A battle map: its grid, camera and leader defaults, the scene it is laid on and the records of
/// every placed thing. The mode subclasses add the mode's paths. Lists may be null apart from empty.
/// </summary>
[StoredType("MapData")]
public partial class MapData : BaseSerializedScriptableObject
{
    [Stored] public int SetId;
    [Stored] public int lastSveId;
    [Stored] public EMapMode mode = EMapMode.进攻;
    [Stored] public EMapDir dir = EMapDir.横向X;
    [Stored] public string? SceneGuid;
    [Stored] public string? ChildMapGuid;
    [Stored] public string? ParentMapGuid;
    [Stored] public string des = "";
    [Stored] public string addDes = "";
    [Stored] public Vector2Int size = EditorResDefine.DEFALUT_SIZE;
    [Stored] public EPVELeaderMode pveLeaderMode;
    [Stored] public float leaderRota = EditorResDefine.DEFAULT_LEADER_ROTATION;
    [Stored] public Vector2 cameraPosition = EditorResDefine.DEFAULT_CAMERA_POS;
    [Stored] public float cameraRotation = EditorResDefine.DEFAULT_CAMERA_ROTATION;
    [Stored] public Vector3 cameraRota = EditorResDefine.BATTLE_CAMERA_ROTATION;
    [Stored] public float cameraFov = EditorResDefine.BATTLE_CAMERA_FOV;
    [Stored] public float cameraDistance = EditorResDefine.BATTLE_CAMERA_DISTANCE;
    [Stored] public bool unableRecommendCameraMove;
    [Stored] public string? CenterPoint = EditorResDefine.SCENE_SCENE_CENTER;
    [Stored] public Vector3 vFollowCameraOffset;

    /// <summary>An editor display switch; not stored, cleared on every load.</summary>
    public bool ShowDetail;

    [Stored] public int childMapId;
    [Stored] public int parentMapId;
    [Stored] public MapBound? Bound = new();
    [Stored] public List<RecommendPoint>? RecommendPoints = [];
    [Stored] public List<MonsterSummonPoint>? MonsterSummonPoints = [];
    [Stored] public List<ResRewardPackData>? RewardPackPoints = [];
    [Stored] public List<EditorRangPoint>? EditorRangPoints = [];
    [Stored] public List<MachineOverrideData>? Machines = [];
    [Stored] public List<int>? TrapsID = [];
    [Stored] public List<int>? MonstersId = [];
    [Stored] public List<int>? NPCMonsterId = [];
    [Stored] public List<string>? ArtGroups = [];
    [Stored] public List<MapObject>? MapObjects = [];
    [Stored] public List<EnemyGroup>? EnemiesGroupData = [];
    [Stored] public List<EnemyData>? Enemies = [];
    [Stored] public List<EnemyData>? Npcs = [];
    [Stored] public List<TrapData>? Traps = [];
    [Stored] public List<AreaData>? Areas = [];
    [Stored] public List<SceneAreaData>? SceneAreas = [];
    [Stored] public List<MachineUnitData>? MachineUnits = [];
    [Stored] public bool isNewMap;

    /// <summary>Raises each component of the size to at least 1.</summary>
    public void SizeLegal() => size = new(Math.Max(1, size.X), Math.Max(1, size.Y));

    /// <summary>Appends the waiting tag to the description unless it already holds it; the tag is cleared either way.</summary>
    public void SetAddTag()
    {
        if (!des.Contains(addDes, StringComparison.Ordinal)) des += addDes;
        addDes = "";
    }

    public override bool IsMatch(string search)
    {
        var text = search.ToLowerInvariant();
        if (text.Length == 0) return true;
        if (GetType().Name.ToLowerInvariant().Contains(text, StringComparison.Ordinal)) return true;
        if (SetId.ToString(CultureInfo.InvariantCulture).Contains(text, StringComparison.Ordinal)) return true;
        if (des.ToLowerInvariant().Contains(text, StringComparison.Ordinal)) return true;
        if (mode.ToString().ToLowerInvariant().Contains(text, StringComparison.Ordinal)) return true;
        return SceneGuid == text;
    }

    public override string AssetDir() => EditorResDefine.ASSETS_DATA_DIR + "/" + GetType().Name;

    public override string AssetPath() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}.asset", EditorResDefine.ASSETS_DATA_DIR, GetType().Name, SetId);

    public override string? DyAssetName() => SetId.ToString(CultureInfo.InvariantCulture);

    public override void OnLoad()
    {
        base.OnLoad();
        ShowDetail = false;
    }

    /// <summary>Every group of the enemy group tree, pre-order.</summary>
    public List<EnemyGroup> AllEnemyGroups => AllGroup();

    public List<EnemyGroup> AllGroup()
    {
        var groups = new List<EnemyGroup>();
        foreach (var root in EnemiesGroupData ?? []) root.GetGroups(groups);
        return groups;
    }

    /// <summary>True when another listed map has this map's id, so both would write the same asset and module.</summary>
    public bool CheckIdRepeat() => MapDataOverview.Instance.maps.Any(other => other is not null && !ReferenceEquals(other, this) && other.SetId == SetId);

    public bool IDRepeatTip() => CheckIdRepeat();

    /// <summary>Every distinct bracketed tag in the descriptions of the listed maps, in order of first appearance.</summary>
    public static List<string> AllTags()
    {
        var tags = new List<string>();
        foreach (var map in MapDataOverview.Instance.maps)
        {
            foreach (Match match in TagPattern().Matches(map?.des ?? ""))
            {
                if (!tags.Contains(match.Value)) tags.Add(match.Value);
            }
        }
        return tags;
    }

    /// <summary>The search choices of the map list: the mode names and the tags.</summary>
    public static List<KeyValuePair<string, List<string>>> SearchDic() =>
    [
        new("模式", Enum.GetValues<EMapMode>().Order().Select(m => m.ToString()).ToList()),
        new("描述内标签", AllTags()),
    ];

    public void ReName() { }

    [GeneratedRegex(@"\[.*?\]")]
    private static partial Regex TagPattern();
}
