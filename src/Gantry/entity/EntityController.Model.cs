using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Entity.Models;
using Gantry.Lua;

namespace Gantry.Entity;

public sealed partial class EntityController
{
    /// <summary>The head anchor's name under the entity.</summary>
    public const string TopRootName = "topRoot";

    /// <summary>The model bone, a direct child of the model, that places the head anchor.</summary>
    public const string HeadBoneName = "Bone_Head_Ui";

    /// <summary>The head anchor's height without a model or without its head bone.</summary>
    public const float DefaultTopHeight = 2.2f;

    /// <summary>How far above the head bone the head anchor sits.</summary>
    private const float AboveHeadBone = 0.4f;

    private Transform? topRoot;
    private Transform? model;
    private ModelAux? modelAux;

    /// <summary>
    /// The world anchor of head-top windows, battle numbers and off-screen pointers: the head anchor
    /// "topRoot" made with the controller, or the entity's own transform while it has none.
    /// </summary>
    [LuaMember]
    public Transform TopRoot => IsAlive(topRoot) ? topRoot! : Transform;

    /// <summary>The root of the model hung with <see cref="InitModelAfterLoaded"/>, until it is released or destroyed.</summary>
    public Transform? ModelRoot => IsAlive(model) ? model : null;

    /// <summary>The model component found when the model was hung (on the entity or below it), until the model is released.</summary>
    [LuaMember]
    public ModelAux? GetModelAux() => IsAlive(modelAux) ? modelAux : null;

    /// <summary>Makes the head anchor at its default height when it is missing.</summary>
    [LuaMember]
    public void CreateTopRoot()
    {
        if (IsAlive(topRoot)) return;
        topRoot = new SceneObject(TopRootName).Transform;
        topRoot.SetParent(Transform, keepWorldPose: false);
        topRoot.LocalPosition = new Vector3(0, DefaultTopHeight, 0);
    }

    [LuaMember]
    public Transform GetTopRootTransform() => TopRoot;

    /// <summary>
    /// Places the head anchor at height <paramref name="h"/>; with a model given it becomes the
    /// entity's first child, and a head bone on the model sets the height from the bone instead.
    /// </summary>
    [LuaMember]
    public void AdjustTopRoot(SceneObject? modelObject, float h = DefaultTopHeight)
    {
        if (!IsAlive(topRoot)) return;
        if (IsAlive(modelObject))
        {
            var modelTransform = modelObject!.Transform;
            if (modelTransform.FindChild(HeadBoneName) is { } bone) h = bone.LocalPosition.Y * modelTransform.LocalScale.Y + AboveHeadBone;
            topRoot!.SetAsFirstSibling();
        }
        topRoot!.LocalPosition = new Vector3(0, h, 0);
    }

    /// <summary>
    /// Hangs a loaded model under the entity at its origin, unturned, with the head anchor first and
    /// the model second among the entity's children; the anchor goes over the model's head bone. A
    /// model hung again, or a new one in its place, is placed the same way with the same anchor. The
    /// model component on the entity or below it is remembered and told its entity.
    /// </summary>
    [LuaMember]
    public void InitModelAfterLoaded(SceneObject? modelObject)
    {
        if (!IsAlive(modelObject))
        {
            EngineLog.Warning($"Entity {EntityId} ({Name}): no model to hang", this);
            return;
        }
        var modelTransform = modelObject!.Transform;
        modelTransform.SetParent(Transform, keepWorldPose: true);
        modelTransform.SetAsFirstSibling();
        modelTransform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        AdjustTopRoot(modelObject);
        model = modelTransform;
        modelAux = GetComponentInChildren<ModelAux>(includeInactive: true);
        if (modelAux is not null) modelAux.entityController = this;
    }

    /// <summary>Forgets the model and its component and puts the head anchor back at its default height; the model object is left alone.</summary>
    [LuaMember]
    public void OnModelReleased()
    {
        model = null;
        modelAux = null;
        AdjustTopRoot(null);
    }

    /// <summary>
    /// The model's mount of that name (through the model root's <see cref="MountController"/>);
    /// when it has none: null with <paramref name="force"/>, else the entity's own transform.
    /// Asking without a model is the caller's error.
    /// </summary>
    [LuaMember]
    public Transform? GetMountTransform(string? mount, bool force = false) =>
        ModelMount(mount, nameof(GetMountTransform)) ?? (force ? null : Transform);

    /// <summary>The world position of <see cref="GetMountTransform"/> without force.</summary>
    [LuaMember]
    public Vector3 GetMountPosition(string? mount) => (ModelMount(mount, nameof(GetMountPosition)) ?? Transform).Position;

    /// <summary>The mount's local position, or zero when the model has no such mount.</summary>
    [LuaMember]
    public Vector3 GetMountLocalPosition(string? mount) => ModelMount(mount, nameof(GetMountLocalPosition))?.LocalPosition ?? Vector3.Zero;

    /// <summary>The hung model's mount of that name, or null without a model or without such a mount.</summary>
    internal Transform? FindModelMount(string? mount) => ModelRoot is { } root ? MountLookup.GetNodeTransform(root, mount) : null;

    private Transform? ModelMount(string? mount, string operation)
    {
        if (ModelRoot is null) throw new LuaException($"EntityController.{operation}: entity {EntityId} has no model attached to look up mount \"{mount}\" on");
        return FindModelMount(mount);
    }
}
