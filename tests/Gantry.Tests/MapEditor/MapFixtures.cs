/*
 * Builds the map objects that the map storage and Lua export tests write out and read back. Filled
 * sets the fields shared by the map classes in one initializer, asks ModeOf for the mode that
 * suits the class, and then adds the paths of the attack, defence or PVP class in a switch. Group,
 * Enemy and Stop make the nested records, so the same shapes turn up in several places. The tests
 * repeat many of these literals in their assertions, so a value changed here has to be changed
 * there too. Nothing is shared between calls: each one builds new objects.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.MapEditor.Data;

namespace Gantry.Tests.MapEditor;

/// <summary>Maps with a value other than the default in every field, so a field lost on the way shows.</summary>
internal static class MapFixtures
{
    /// <summary>
    /// MapStorageTests finds this method by name through reflection and passes one int. It must
    /// therefore stay public, and a second overload named Filled would make that lookup ambiguous.
    /// </summary>
    public static T Filled<T>(int id) where T : MapData, new()
    {
        // MonstersId is empty while NPCMonsterId is null, because the tests check that the two
        // cases stay apart. ShowDetail is not set here; the tests that need it set it on the
        // result. With id 1001, SetId is 1001 and lastSveId is 1000.
        var map = new T
        {
            SetId = id, lastSveId = id - 1, mode = ModeOf(typeof(T)), dir = EMapDir.纵向Y,
            SceneGuid = "scene-guid", ChildMapGuid = "child", ParentMapGuid = "parent",
            des = "line one [boss]\nline two", addDes = "[new]", size = new(12, 9),
            pveLeaderMode = EPVELeaderMode.护送主角, leaderRota = 33.25f, cameraPosition = new(4, 5),
            cameraRotation = 90, cameraRota = new(45, 90, 1), cameraFov = 30, cameraDistance = 20.5f,
            unableRecommendCameraMove = true, CenterPoint = "Centre", vFollowCameraOffset = new(0.1f, 0.2f, 0.3f),
            childMapId = 7, parentMapId = 8,
            Bound = new MapBound { Points = [new(-1, 0, -1), new(1, 0, 1)], wCenter = new(6.5f, 0, 5), isAuto = false },
            RecommendPoints = [new RecommendPoint { PrefabGuid = "", Prefab = "rec", Pos = new(1, 0, 2), Type = ERecommendRangType.刺客推荐 }],
            MonsterSummonPoints = [new MonsterSummonPoint { EditorPrefabGuid = "", EditorPrefab = "sum", Pos = new(2, 0, 3), Type = EMonsterSummonPosType.预留1类型, Id = 4, Group = "g1" }],
            RewardPackPoints = [new ResRewardPackData { RewardPrefabGuid = "", RewardPrefab = "pack", Pos = new(3, 0, 3), LevelTag = 2 }],
            EditorRangPoints = [new EditorRangPoint { Prefab = "rang", CenterPosi = new(4, 0, 4), MeshRotation = 270, Range = 3.5f, Type = ERangType.扇形, ShowType = EShowType.常驻显示 }],
            Machines = [new MachineOverrideData { Name = "gun", Id = 301 }],
            TrapsID = [5, 6], MonstersId = [], NPCMonsterId = null, ArtGroups = ["A", "B"],
            MapObjects = [new MapObject { PrefabGuid = "pg", Prefab = "cover/box", CenterPosi = new(5, 0, 5), MeshPosi = new(5.5f, 0, 5), MeshRotation = 180, SpacePosi = [new() { Posi = new(5, 0, 5) }, new() { Posi = new(6, 0, 5) }], PlacedByArt = true, ScenePath = "Art/box", PlayerControl = true }],
            EnemiesGroupData = [Group("g1", Group("g1.a", Group("g1.a.x")), Group("g1.b"))],
            Enemies = [Enemy(1001, "g1.a.x")],
            Npcs = [Enemy(2001, null)],
            Traps = [new TrapData { TrapId = 5, Posi = new(7, 0, 2), CenterPos = new(7.5f, 0, 2), PlayerControl = true, Rotation = 90 }],
            Areas = [new AreaData { PrefabGuid = "ag", Prefab = "area", Id = 1, CenterPosi = new(8, 0, 8), RectMin = new(6.5f, 0, 6.5f), RectMax = new(9.5f, 0, 9.5f), Type = EMapArea.玩家布置区, EnemyGroup = "g1.b" }],
            SceneAreas = [new SceneAreaData { Type = ESceneArea.场景障碍, GoInstanceID = -1234, PosList = [] }],
            MachineUnits = [new MachineUnitData { PrefabGuid = "mg", Prefab = "machine", Camp = EPVPCamp.红_PVE怪物方, InitActive = true, LockRot = true, UnitData = Enemy(301, null), Size = new(2, 3), Traps = [new TrapData { TrapId = 6, Posi = new(9, 0, 9) }], InitCamp = EPVPCamp.蓝_PVE玩家方, InitOccupyProgress = 40 }],
            isNewMap = true,
        };
        // Chosen by the run-time class of the new map. A plain MapData matches no case and keeps
        // just the shared fields above.
        switch (map)
        {
            case MapDataAttack attack:
                // The keys repeat the number inside the record: 0 is the Index of its segment and
                // 3 the ID of its stop point. The lone key 3 shows that keys are kept, since a
                // plain list would put that stop point at position 0.
                attack.LeaderMapPath = new LeaderMapPath
                {
                    CenterPosi = new(1, 0, 1), Points = [new(1, 0, 1), new(2, 0, 2)],
                    PathSegs = new() { [0] = new PathSeg { Index = 0, Start = new(1, 0, 1), End = new(2, 0, 2) } },
                    StopPois = [Stop("leader-stop")],
                    StopPoints = new() { [3] = new LeaderStopPoint { ID = 3, StepID = 1, LinkPathSegEndID = 2, LinkPathSegStartID = 1, Point = new(2, 0, 2) } },
                };
                // Pairs an empty StopPois with a null PathSegs, which the storage test expects to
                // come back as empty and null.
                attack.MonsterPaths = [new MonsterPath { ID = "m1", StopPois = [], PathDetail = [new(3, 0, 3)], PathSegs = null }];
                attack.MonsterAttackPaths = [new MonsterPathAttack { StopPois = [Stop("a1")], Loop = true }];
                break;
            case MapDataDefence defence:
                defence.DefencePaths = [new MonsterPathDefence { Points = [new(1, 0, 3), new(1, 0, 4)], StopPois = [Stop("d1")], CheckPoint = Stop("check") }];
                defence.LeaderNode = Stop("leader");
                break;
            case MapDataSyncPVP pvp:
                // BornPointRed stays unset, so the storage test can check that a missing record is
                // still null after loading.
                pvp.LeaderPath = new PVPLeaderPath { MovePoints = [new PVPMovePoint { Point = new(1, 0, 1), IndexAtPath = 0, event_arg = "go", type = EPVPCamp.蓝_PVE玩家方 }] };
                pvp.BornPointBlue = new PVPMovePoint { Point = new(2, 0, 1), type = EPVPCamp.蓝_PVE玩家方 };
                break;
        }
        return map;
    }

    /// <summary>
    /// Compares exact types, so a derived class does not inherit the mode of its base. MapData and
    /// MapDataAttack both fall through to the last value, as would a new map class without a line
    /// of its own.
    /// </summary>
    public static EMapMode ModeOf(Type mapClass) =>
        mapClass == typeof(MapDataAttackAsyncTemplate) ? EMapMode.异步PVP地图模板
        : mapClass == typeof(MapDataDefence) ? EMapMode.塔防
        : mapClass == typeof(MapDataSyncPVP) ? EMapMode.同步PVP
        : EMapMode.进攻;

    /// <summary>
    /// A group is a summon group exactly when it has no children: in the tree built by Filled,
    /// g1.a.x and g1.b are, g1 and g1.a are not. Without child arguments ChildGroups is empty, not
    /// null.
    /// </summary>
    public static EnemyGroup Group(string id, params EnemyGroup[] children) =>
        new() { ID = id, Des = "group " + id, IsSummon = children.Length == 0, TriggerType = ESummonTriggerType.供被动触发, DelayTime = 1.5f, ChildGroups = [.. children] };

    /// <summary>
    /// A null group is allowed and used for NPCs and machine units, which puts a null text inside
    /// nested records. The centre lies half a unit from the position in x, so swapping the two
    /// fields would show.
    /// </summary>
    public static EnemyData Enemy(int monster, string? group) => new()
    {
        EnemyGroupId = group, MonsterID = monster, BornPosition = new(3, 0, 4), BornRotation = 270,
        BornCenterPosition = new(3.5f, 0, 4), DelayBorn = 0.25f, BossPathId = "boss", PlayerControl = false, FollowSceneRoot = "root",
    };

    /// <summary>
    /// The id alone tells one stop from another, so tests identify a path's stop by it.
    /// LinkNPCGroup is null on purpose: the Lua test expects the field to read as nil.
    /// </summary>
    public static StopPoint Stop(string id) => new()
    {
        Point = new(4, 0, 4), Type = ELeaderNodeType.大, StayTime = 2.5f, LinkEnemyGroup = "g1", LinkNPCGroup = null, ActiveSummonGroup = "g1.b", ID = id,
    };
}
