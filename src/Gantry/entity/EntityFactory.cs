using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Entity;

/// <summary>
/// The registry of entities by the id Lua chose. What the UI's drag field uses of it is here:
/// looking an entity up and creating a bare entity object; models, groups and movement come with
/// the entities.
/// </summary>
[LuaExport(MarkedOnly = true)]
public static class EntityFactory
{
    private static readonly EngineSlot<Dictionary<int, SceneObject>> entities = new(() => []);

    private static Dictionary<int, SceneObject> Entities => entities.Value;

    [LuaMember]
    public static SceneObject? GetEntity(int id) => Entities.TryGetValue(id, out var entity) && EngineObject.IsAlive(entity) ? entity : null;

    /// <summary>A new entity object of that id (an existing one of the id is destroyed first) and its controller.</summary>
    [LuaMember]
    public static EntityController CreateEntity(int id, string name, string groupName, string childRoot)
    {
        if (GetEntity(id) is { } existing) EngineObject.Destroy(existing);
        var entity = new SceneObject(name);
        entity.Transform.SetParent(RootNodeManager.Instance?.GetNode(NodeType.Entities), keepWorldPose: false);
        Entities[id] = entity;
        var controller = entity.AddComponent<EntityController>();
        controller.EntityId = id;
        return controller;
    }

    /// <summary>Drops the entry of a destroyed entity, so entities made under ever new ids are not kept for good.</summary>
    internal static void Forget(int id, SceneObject entity)
    {
        if (Entities.TryGetValue(id, out var stored) && ReferenceEquals(stored, entity)) Entities.Remove(id);
    }
}
