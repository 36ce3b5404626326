/*
 * Stores the units on a map, the tree of enemy groups, traps and machines. EnemyGroup owns its
 * children directly, and its two methods walk that tree recursively, taking a null child list as
 * no children. The tree must stay free of cycles and null children, since neither walk checks for
 * them. Enemies refer to a group by id text rather than by object, so changing an id means
 * updating the records that carry it.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>A placed enemy or friendly NPC.</summary>
[StoredType("EnemyData")]
public sealed class EnemyData
{
    [Stored] public string? EnemyGroupId;
    [Stored] public int MonsterID;
    [Stored] public Vector3 BornPosition;
    [Stored] public float BornRotation;
    [Stored] public Vector3 BornCenterPosition;
    [Stored] public float DelayBorn;
    [Stored] public string? BossPathId;
    [Stored] public bool PlayerControl;
    [Stored] public string? FollowSceneRoot;
}

/// <summary>A node of the enemy group tree.</summary>
[StoredType("EnemyGroup")]
public sealed class EnemyGroup
{
    /// <summary>
    /// Contains compares this exactly, including case; a null argument matches a group that has no
    /// ID.
    /// </summary>
    [Stored] public string? ID;
    [Stored] public string? Des;
    [Stored] public bool IsSummon;
    [Stored] public ESummonTriggerType TriggerType;
    [Stored] public float DelayTime;
    [Stored] public List<EnemyGroup>? ChildGroups = [];

    /// <summary>Appends this group, then each child's groups: pre-order, depth first.</summary>
    public void GetGroups(List<EnemyGroup> container)
    {
        // Parents come before their children: A with children B and C, where B holds D, appends A,
        // B, D, C. The container is not cleared first, so earlier entries stay.
        container.Add(this);
        foreach (var child in ChildGroups ?? []) child.GetGroups(container);
    }

    /// <summary>True when this group or a descendant has the id.</summary>
    public bool Contains(string? id) => ID == id || (ChildGroups ?? []).Any(child => child.Contains(id));
}

[StoredType("EnemyGroupData")]
public sealed class EnemyGroupData
{
    /// <summary>
    /// Each EnemyData in the list has an EnemyGroupId of its own; nothing here makes it equal to
    /// this one.
    /// </summary>
    [Stored] public string? EnemyGroupId;
    [Stored] public List<EnemyData>? Enemies = [];
}

[StoredType("TrapData")]
public sealed class TrapData
{
    [Stored] public int TrapId;
    [Stored] public Vector3Int Posi;
    [Stored] public Vector3 CenterPos;
    [Stored] public bool PlayerControl;
    [Stored] public float Rotation;
}

[StoredType("MachineUnitData")]
public sealed class MachineUnitData
{
    [Stored] public string? PrefabGuid;
    [Stored] public string? Prefab;
    [Stored] public EPVPCamp Camp;
    [Stored] public bool InitActive;
    [Stored] public bool LockRot;
    /// <summary>
    /// Null until assigned, and then left out of the Lua export, so scripts read nil.
    /// </summary>
    [Stored] public EnemyData? UnitData;
    [Stored] public Vector2 Size;
    /// <summary>
    /// These are the machine's own TrapData records, held whole rather than referred to by id.
    /// </summary>
    [Stored] public List<TrapData>? Traps = [];
    [Stored] public EPVPCamp InitCamp;
    [Stored] public int InitOccupyProgress;
}

/// <summary>A machine name's unit id override.</summary>
[StoredType("MachineOverrideData")]
public sealed class MachineOverrideData
{
    [Stored] public string? Name;
    [Stored] public int Id;
}
