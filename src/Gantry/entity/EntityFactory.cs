using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Entity;

/// <summary>
/// The registry of entities by the id Lua chose and by group name. Entities sit under a child root
/// of the entities root node ("UnKnow" when none is named), each with an <see cref="EntityController"/>.
/// A group lists its ids in order of creation; an id stands in the list of the group its live entity
/// belongs to and nowhere else, so releasing a group releases exactly its own entities.
/// </summary>
[LuaExport(MarkedOnly = true)]
public static class EntityFactory
{
    [LuaMember]
    public const string DEFAULT_CHILD_ROOT = "UnKnow";

    private static readonly EngineSlot<Dictionary<int, SceneObject>> entities = new(() => []);
    private static readonly EngineSlot<Dictionary<string, List<int>>> groups = new(() => new(StringComparer.Ordinal));

    private static Dictionary<int, SceneObject> EntityDict => entities.Value;

    private static Dictionary<string, List<int>> EntityGroup => groups.Value;

    /// <summary>The entities root node, looked up on every use.</summary>
    private static Transform? EntitiesRoot => RootNodeManager.Instance?.GetNode(NodeType.Entities);

    [LuaMember]
    public static SceneObject? GetEntity(int entityID) => EntityDict.TryGetValue(entityID, out var entity) && EngineObject.IsAlive(entity) ? entity : null;

    /// <summary>
    /// A new entity object "{name} {id}" (the id alone for an empty name) under its child root, with
    /// its controller. A live entity of that id is destroyed first and leaves its group; its
    /// callbacks stay, so it still reports <see cref="ENTITY_DELEGATE_EVENT.OnDisable"/>.
    /// </summary>
    [LuaMember]
    public static EntityController CreateEntity(int entityID, string? name, string? groupName, string? childRoot)
    {
        groupName ??= "";
        if (EntityDict.Remove(entityID, out var existing) && EngineObject.IsAlive(existing))
        {
            if (existing.GetComponent<EntityController>() is { } old) LeaveGroup(old.GroupName, entityID);
            EngineObject.Destroy(existing);
        }
        var entity = new SceneObject(string.IsNullOrEmpty(name) ? entityID.ToString() : $"{name} {entityID}");
        entity.Transform.SetParent(GetOrCreateChildRoot(childRoot), keepWorldPose: false);
        var controller = entity.AddComponent<EntityController>();
        controller.GroupName = groupName;
        controller.EntityId = entityID;
        EntityDict[entityID] = entity;
        if (!EntityGroup.TryGetValue(groupName, out var ids)) EntityGroup[groupName] = ids = [];
        ids.Add(entityID);
        return controller;
    }

    /// <summary>Destroys the entity with its callbacks cleared (so it reports nothing) and forgets it; an unknown id does nothing.</summary>
    [LuaMember]
    public static void ReleaseEntity(int entityID)
    {
        if (!EntityDict.Remove(entityID, out var entity) || !EngineObject.IsAlive(entity)) return;
        if (entity.GetComponent<EntityController>() is { } controller)
        {
            controller.ClearDelegate();
            LeaveGroup(controller.GroupName, entityID);
        }
        EngineObject.Destroy(entity);
    }

    /// <summary>Releases every entity of the group, the latest first, then forgets the group; an unknown group does nothing.</summary>
    [LuaMember]
    public static void ReleaseEntities(string? groupName)
    {
        if (!EntityGroup.TryGetValue(groupName ?? "", out var ids)) return;
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            if (i < ids.Count) ReleaseEntity(ids[i]);
        }
        EntityGroup.Remove(groupName ?? "");
    }

    /// <summary>The child root of that name ("UnKnow" when empty) under the entities root, or null when it was never made.</summary>
    [LuaMember]
    public static Transform? GetEntityChildRoot(string? childRoot) => EntitiesRoot?.FindChild(ChildRootName(childRoot));

    /// <summary>Puts the entity and everything under it, inactive objects included, on the named layer; an unknown id or layer name does nothing.</summary>
    [LuaMember]
    public static void SetEntityLayer(int entityID, string? layer)
    {
        var number = Layers.NameToLayer(layer);
        if (GetEntity(entityID) is { } entity && Layers.IsValid(number)) entity.SetLayerRecursively(number);
    }

    [LuaMember]
    public static void SetEntityPosition(int entityId, float x, float y, float z) => Registered(entityId, nameof(SetEntityPosition)).Position = new Vector3(x, y, z);

    [LuaMember]
    public static void GetEntityPosition(int entityId, out float x, out float y, out float z) =>
        (x, y, z) = Parts(Registered(entityId, nameof(GetEntityPosition)).Position);

    /// <summary>The entity's forward axis in world space.</summary>
    [LuaMember]
    public static void GetEntityTransformForward(int entityId, out float x, out float y, out float z) =>
        (x, y, z) = Parts(Registered(entityId, nameof(GetEntityTransformForward)).Forward);

    /// <summary>The entity's right axis in world space.</summary>
    [LuaMember]
    public static void GetEntityTransformRight(int entityId, out float x, out float y, out float z) =>
        (x, y, z) = Parts(Registered(entityId, nameof(GetEntityTransformRight)).Right);

    /// <summary>The world rotation of those Euler degrees.</summary>
    [LuaMember]
    public static void SetEntityRotation(int entityId, float x, float y, float z) =>
        Registered(entityId, nameof(SetEntityRotation)).EulerAngles = new Vector3(x, y, z);

    /// <summary>Accepted for the scripts that call it; entities are moved by their movement component instead.</summary>
    [LuaMember]
    public static void SetMoveController(SceneObject? controller, int entityId, LuaFunction? moveFunc, LuaFunction? idleFunc)
    {
        moveFunc?.Dispose();
        idleFunc?.Dispose();
    }

    /// <summary>Accepted for the scripts that call it, as <see cref="SetMoveController"/>.</summary>
    [LuaMember]
    public static void RemoveMoveController(int entityId, bool forceReleaseJoystick)
    {
    }

    /// <summary>Activates or deactivates the entities root node, and with it every entity.</summary>
    [LuaMember]
    public static void Enable(bool enabled) => EntitiesRoot?.SceneObject.SetActive(enabled);

    /// <summary>Drops the entry of a destroyed entity, so entities made under ever new ids are not kept for good.</summary>
    internal static void Forget(int id, SceneObject entity)
    {
        if (!EntityDict.TryGetValue(id, out var stored) || !ReferenceEquals(stored, entity)) return;
        EntityDict.Remove(id);
        if (entity.GetComponent<EntityController>() is { } controller) LeaveGroup(controller.GroupName, id);
    }

    private static void LeaveGroup(string groupName, int entityID)
    {
        if (EntityGroup.TryGetValue(groupName, out var ids)) ids.Remove(entityID);
    }

    private static string ChildRootName(string? childRoot) => string.IsNullOrEmpty(childRoot) ? DEFAULT_CHILD_ROOT : childRoot;

    private static Transform GetOrCreateChildRoot(string? childRoot)
    {
        var root = EntitiesRoot;
        var name = ChildRootName(childRoot);
        if (root?.FindChild(name) is { } found) return found;
        var created = new SceneObject(name).Transform;
        created.SetParent(root, keepWorldPose: false);
        return created;
    }

    /// <summary>The registered entity's transform; an unknown id is the caller's error, named with the operation.</summary>
    private static Transform Registered(int entityId, string operation) =>
        GetEntity(entityId)?.Transform ?? throw new LuaException($"EntityFactory.{operation}: no entity is registered under id {entityId}");

    private static (float, float, float) Parts(Vector3 v) => (v.X, v.Y, v.Z);
}
