using Gantry.Engine.Core;
using Gantry.Engine.Navigation;
using Gantry.Engine.Physics;
using Gantry.Engine.Scene;
using Gantry.Entity.Movement;
using Gantry.Lua;

namespace Gantry.Entity;

/// <summary>
/// The component on every entity object: the Lua id and group, one callback per entity event, the
/// head anchor and the model hung under the entity (EntityController.Model.cs), teleports, timed
/// moves and transform setters (EntityController.Placement.cs), and the auxiliary components added
/// on first use. Disabling the entity, also on its way to destruction, raises
/// <see cref="ENTITY_DELEGATE_EVENT.OnDisable"/>.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed partial class EntityController : Behaviour
{
    private readonly Dictionary<ENTITY_DELEGATE_EVENT, EntityEventCallback> CallbackDict = [];

    /// <summary>The id <see cref="EntityFactory"/> made this entity under.</summary>
    [LuaMember]
    public int EntityId { get; set; }

    /// <summary>The group given at creation.</summary>
    [LuaMember]
    [LuaReadOnly]
    public string GroupName { get; internal set; } = "";

    /// <summary>The window id of the head-top logo that follows this entity; the UI writes it.</summary>
    [LuaMember]
    public int LogoID;

    /// <summary>The head-top number component, once added (a widget of the UI above this floor, so held by its base type).</summary>
    public Behaviour? topNumAux { get; internal set; }

    /// <summary>The movement component, once added.</summary>
    public MovementAux? movementAux { get; private set; }

    /// <summary>The animation offset component, once added and initialised.</summary>
    public AnimationOffsetAux? animOffsetAux { get; private set; }

    /// <summary>Sets the callback of that event, replacing any earlier one; null removes it.</summary>
    [LuaMember]
    public void RegisterDelegate(ENTITY_DELEGATE_EVENT eventID, EntityEventCallback? func)
    {
        if (func is null) CallbackDict.Remove(eventID);
        else CallbackDict[eventID] = func;
    }

    [LuaMember]
    public void CancelDelegate(ENTITY_DELEGATE_EVENT eventID) => CallbackDict.Remove(eventID);

    [LuaMember]
    public void ClearDelegate() => CallbackDict.Clear();

    /// <summary>Calls that event's callback with <paramref name="param"/>; nothing without one. A failing callback is logged.</summary>
    [LuaMember]
    public void TriggerDelegateEvent(ENTITY_DELEGATE_EVENT e, string? param)
    {
        if (!CallbackDict.TryGetValue(e, out var callback)) return;
        try
        {
            callback(param);
        }
        catch (Exception failure) when (failure is LuaException or ObjectDisposedException)
        {
            EngineLog.Error($"Entity {EntityId} ({Name}): the {e} callback failed: {failure.Message}", this);
        }
    }

    /// <summary>The movement component of the entity, added on first use.</summary>
    [LuaMember]
    public MovementAux AddMovementAux() =>
        movementAux = IsAlive(movementAux) ? movementAux! : GetComponent<MovementAux>() ?? SceneObject.AddComponent<MovementAux>();

    /// <summary>The animation offset component, added when missing, remembered and set up with this controller.</summary>
    [LuaMember]
    public AnimationOffsetAux AddAnimationOffsetAux()
    {
        animOffsetAux = GetAnimationOffsetAux();
        animOffsetAux.InitAnimationOffsetNode(this);
        return animOffsetAux;
    }

    /// <summary>The animation offset component, added when missing; neither remembered nor set up.</summary>
    [LuaMember]
    public AnimationOffsetAux GetAnimationOffsetAux() => SceneObject.GetOrAddComponent<AnimationOffsetAux>();

    /// <summary>The navigation-mesh agent on the entity object, or null.</summary>
    [LuaMember]
    public NavMeshAgent? GetNavmeshAgent() => GetComponent<NavMeshAgent>();

    /// <summary>The box collider of the entity object, added when missing.</summary>
    [LuaMember]
    public BoxCollider AddBoxCollider() => SceneObject.GetOrAddComponent<BoxCollider>();

    [LuaMember]
    public void SetVisible(bool isVisible) => SceneObject.SetActive(isVisible);

    /// <summary>Whether the entity object itself is active.</summary>
    [LuaMember]
    public bool GetVisible() => SceneObject.ActiveSelf;

    protected override void Awake() => CreateTopRoot();

    protected override void OnDisable()
    {
        // Disabling stops the timed move's routine; its callback is then never called.
        ReleaseTimedMove();
        TriggerDelegateEvent(ENTITY_DELEGATE_EVENT.OnDisable, null);
    }

    protected override void OnDestroy()
    {
        ReleaseTimedMove();
        EntityFactory.Forget(EntityId, SceneObject);
    }
}
