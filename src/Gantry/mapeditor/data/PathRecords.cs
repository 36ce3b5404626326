/*
 * Models map paths as stored data without behaviour. MapPath carries the cells and segments common
 * to leader, monster and PVP paths, and the subclasses add their stops or move points. Collections
 * start empty on a new record but are nullable, so readers must accept null as well as empty.
 * MapLuaExport writes the stored fields under their own names, so renaming one also changes what
 * the Lua scripts see.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>Base of the path records: the path object's cell and the cells along the path, in order (flat, height 0).</summary>
[StoredType("MapPath")]
public class MapPath
{
    [Stored] public Vector3Int CenterPosi;
    [Stored] public List<Vector3Int>? Points = [];
    /// <summary>
    /// The Lua export keeps these keys and sorts them by value: keys 2 and 0 come out as [0], then
    /// [2], not renumbered from 1 as list items are.
    /// </summary>
    [Stored] public Dictionary<int, PathSeg>? PathSegs = [];
}

[StoredType("PathSeg")]
public sealed class PathSeg
{
    [Stored] public int Index;
    [Stored] public Vector3Int Start;
    [Stored] public Vector3Int End;
}

/// <summary>A node on a path; each node kind fills the fields it has and leaves the others empty.</summary>
[StoredType("StopPoint")]
public sealed class StopPoint
{
    [Stored] public Vector3Int Point;
    [Stored] public ELeaderNodeType Type;
    [Stored] public float StayTime;
    /// <summary>
    /// Null leaves the field out of the Lua export, so it reads as nil; an empty string is still
    /// written as "".
    /// </summary>
    [Stored] public string? LinkEnemyGroup;
    [Stored] public string? LinkNPCGroup;
    [Stored] public string? ActiveSummonGroup;
    [Stored] public string? ID;
}

[StoredType("LeaderMapPath")]
public sealed class LeaderMapPath : MapPath
{
    [Stored] public List<StopPoint>? StopPois = [];
    /// <summary>
    /// Held apart from StopPois, with another record type and explicit integer keys; nothing here
    /// keeps the two collections in step.
    /// </summary>
    [Stored] public Dictionary<int, LeaderStopPoint>? StopPoints = [];
}

[StoredType("LeaderStopPoint")]
public sealed class LeaderStopPoint
{
    [Stored] public int ID;
    [Stored] public int StepID;
    [Stored] public int LinkPathSegEndID;
    [Stored] public int LinkPathSegStartID;
    [Stored] public Vector3Int Point;
}

[StoredType("MonsterPath")]
public sealed class MonsterPath : MapPath
{
    [Stored] public string? ID;
    [Stored] public List<StopPoint>? StopPois = [];
    /// <summary>
    /// Independent of the inherited Points; a change to one does not update the other.
    /// </summary>
    [Stored] public List<Vector3Int>? PathDetail = [];
}

[StoredType("MonsterPathAttack")]
public sealed class MonsterPathAttack : MapPath
{
    [Stored] public List<StopPoint>? StopPois = [];
    [Stored] public bool Loop;
}

[StoredType("MonsterPathDefence")]
public sealed class MonsterPathDefence : MapPath
{
    [Stored] public List<StopPoint>? StopPois = [];
    /// <summary>
    /// Null on a new record, and absent from the Lua export until set.
    /// </summary>
    [Stored] public StopPoint? CheckPoint;
}

[StoredType("PVPLeaderPath")]
public sealed class PVPLeaderPath : MapPath
{
    [Stored] public List<PVPMovePoint>? MovePoints = [];
}

[StoredType("PVPMovePoint")]
public sealed class PVPMovePoint
{
    [Stored] public Vector3Int Point;
    [Stored] public int IndexAtPath;
    [Stored] public string? event_arg;
    [Stored] public EPVPCamp type;
}
