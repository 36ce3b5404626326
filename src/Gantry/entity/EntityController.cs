using Gantry.Engine.Scene;

namespace Gantry.Entity;

/// <summary>
/// The component on an entity's object. What the UI uses of it is here: the id of its head-top logo
/// and the anchors a logo follows; the model and its mounts come with the entities.
/// </summary>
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

    protected override void OnDestroy()
    {
        if (EntityId is { } id) EntityFactory.Forget(id, SceneObject);
    }
}
