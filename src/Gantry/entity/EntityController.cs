using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Navigation;
using Gantry.Engine.Scene;
using Gantry.Entity.Movement;
using Gantry.Lua;

namespace Gantry.Entity;

/// <summary>
/// The component on an entity's object. What the UI uses of it is here: the id of its head-top logo
/// and the anchors a logo follows; the model and its mounts come with the entities.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class EntityController : Behaviour
{
    /// <summary>The id of the entity's head-top logo UI.</summary>
    public int LogoID;

    /// <summary>The id <see cref="EntityFactory"/> made this entity under; null for a controller added otherwise.</summary>
    internal int? EntityId { get; set; }

    /// <summary>The transform at the top of the entity's head; the entity's own until a model gives one.</summary>
    public Transform TopRoot => Transform;

    /// <summary>The model's named mount, or null when it has none; no model has mounts yet.</summary>
    public Transform? GetMountTransform(string? mount, bool force) => null;

    /// <summary>The head-top number component, once added (a widget of the UI above this floor, so held by its base type).</summary>
    public Behaviour? topNumAux { get; internal set; }

    /// <summary>The movement component, once added.</summary>
    public MovementAux? movementAux { get; private set; }

    /// <summary>The movement component of the entity, added on first use.</summary>
    [LuaMember]
    public MovementAux AddMovementAux() =>
        movementAux = IsAlive(movementAux) ? movementAux! : GetComponent<MovementAux>() ?? SceneObject.AddComponent<MovementAux>();

    /// <summary>The navigation-mesh agent on the entity object, or null.</summary>
    public NavMeshAgent? GetNavmeshAgent() => GetComponent<NavMeshAgent>();

    /// <summary>
    /// Moves the entity at once. With an agent on the entity object the agent is warped there, so
    /// its own position follows; a point off the navigation mesh is then refused with a warning and
    /// the entity stays where it is.
    /// </summary>
    [LuaMember]
    public void Teleport(float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        if (GetNavmeshAgent() is not { } agent)
        {
            Transform.Position = point;
            return;
        }
        if (!agent.Warp(point)) EngineLog.Warning($"Teleport of {Name} to {point} is off the navigation mesh; the entity stays at {Transform.Position}", this);
    }

    protected override void OnDestroy()
    {
        if (EntityId is { } id) EntityFactory.Forget(id, SceneObject);
    }
}
