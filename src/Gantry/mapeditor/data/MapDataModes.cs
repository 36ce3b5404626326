using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>An attack map: the leader's path and the monsters' paths.</summary>
[StoredType("MapDataAttack")]
public class MapDataAttack : MapData
{
    [Stored] public LeaderMapPath? LeaderMapPath = new();
    [Stored] public List<MonsterPath>? MonsterPaths = [];
    [Stored] public List<MonsterPathAttack>? MonsterAttackPaths = [];
}

/// <summary>An asynchronous-PVP map template, loaded and saved as an attack map.</summary>
[StoredType("MapDataAttackAsyncTemplate")]
public sealed class MapDataAttackAsyncTemplate : MapDataAttack;

/// <summary>A tower-defence map: the defence paths and the leader's node.</summary>
[StoredType("MapDataDefence")]
public sealed class MapDataDefence : MapData
{
    [Stored] public List<MonsterPathDefence>? DefencePaths = [];
    [Stored] public StopPoint? LeaderNode;
}

/// <summary>A synchronous PVP map: the leader path and each camp's born point.</summary>
[StoredType("MapDataSyncPVP")]
public sealed class MapDataSyncPVP : MapData
{
    [Stored] public PVPLeaderPath? LeaderPath = new();
    [Stored] public PVPMovePoint? BornPointBlue;
    [Stored] public PVPMovePoint? BornPointRed;
}
