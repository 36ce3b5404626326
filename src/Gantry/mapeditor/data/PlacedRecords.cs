/*
 * Describes what is placed on a map: the bound, cover pieces, marker points, reward packs, areas
 * and scene obstacles. These are plain stored records without methods, so whoever fills them must
 * keep related fields consistent, such as a prefab's guid and its Prefab text. Whole cells use
 * Vector3Int, while free positions and corners use Vector3. Lists start empty but may be null.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>The bound polygon, its corners relative to <see cref="wCenter"/>.</summary>
[StoredType("MapBound")]
public sealed class MapBound
{
    /// <summary>
    /// Add wCenter to get a corner's real place: centre (10, 0, 5) and corner (-2, 0, 3) give (8,
    /// 0, 8). Changing wCenter alone therefore moves the whole polygon.
    /// </summary>
    [Stored] public List<Vector3>? Points = [];
    [Stored] public Vector3 wCenter;
    [Stored] public bool isAuto = true;
}

/// <summary>A placed map model (cover piece).</summary>
[StoredType("MapObject")]
public sealed class MapObject
{
    [Stored] public string? PrefabGuid;
    [Stored] public string? Prefab;
    [Stored] public Vector3Int CenterPosi;
    [Stored] public Vector3 MeshPosi;
    [Stored] public float MeshRotation;
    [Stored] public List<SpacePosi>? SpacePosi = [];
    [Stored] public bool PlacedByArt;
    [Stored] public string? ScenePath;
    [Stored] public bool PlayerControl;
}

[StoredType("SpacePosi")]
public sealed class SpacePosi
{
    /// <summary>
    /// The wrapper adds a level to the Lua export: an item is a table with a Posi entry, not a bare
    /// vector.
    /// </summary>
    [Stored] public Vector3Int Posi;
}

[StoredType("EditorRangPoint")]
public sealed class EditorRangPoint
{
    [Stored] public string? PrefabGuid;
    [Stored] public string? Prefab;
    [Stored] public Vector3Int CenterPosi;
    [Stored] public float MeshRotation;
    [Stored] public float Range;
    [Stored] public ERangType Type;
    [Stored] public EShowType ShowType;
}

[StoredType("RecommendPoint")]
public sealed class RecommendPoint
{
    [Stored] public string? PrefabGuid;
    [Stored] public string? Prefab;
    [Stored] public Vector3Int Pos;
    /// <summary>
    /// Go by the stored number, not the declaration order: 刺客推荐 is declared third but has value 5,
    /// after PVP_1 to PVP_3 (2 to 4).
    /// </summary>
    [Stored] public ERecommendRangType Type;
}

[StoredType("MonsterSummonPoint")]
public sealed class MonsterSummonPoint
{
    [Stored] public string? EditorPrefabGuid;
    [Stored] public string? EditorPrefab;
    [Stored] public Vector3Int Pos;
    [Stored] public EMonsterSummonPosType Type;
    [Stored] public int Id;
    [Stored] public string? Group;
}

[StoredType("ResRewardPackData")]
public sealed class ResRewardPackData
{
    [Stored] public string? RewardPrefabGuid;
    [Stored] public string? RewardPrefab;
    [Stored] public Vector3Int Pos;
    [Stored] public int LevelTag;
}

[StoredType("AreaData")]
public sealed class AreaData
{
    [Stored] public string? PrefabGuid;
    [Stored] public string? Prefab;
    [Stored] public int Id;
    [Stored] public Vector3Int CenterPosi;
    [Stored] public Vector3 RectMin;
    [Stored] public Vector3 RectMax;
    /// <summary>
    /// EMapArea starts at 1, so a new record holds 0, which has no name, until a type is set.
    /// </summary>
    [Stored] public EMapArea Type;
    [Stored] public string? EnemyGroup;
}

/// <summary>A scene obstacle: the map-local cells it covers.</summary>
[StoredType("SceneAreaData")]
public sealed class SceneAreaData
{
    /// <summary>
    /// The enumeration's single member is 3, so this too must be set explicitly; left alone it is
    /// stored as 0.
    /// </summary>
    [Stored] public ESceneArea Type;
    [Stored] public int GoInstanceID;
    [Stored] public List<Vector3>? PosList = [];
}
