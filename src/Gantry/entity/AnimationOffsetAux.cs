using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Resource.Loaders;

namespace Gantry.Entity;

/// <summary>
/// An extra node "AnimationOffsetRoot" between an entity and its model, with an animator of its
/// own: while an offset plays, the model hangs under the node, and a clip swapped into the node's
/// override controller in place of its dummy clip moves the whole model on top of the model's own
/// animation. Stopping puts the model back under the entity with the rotation it had.
/// </summary>
[StoredType("AnimationOffsetAux")]
[LuaExport(MarkedOnly = true)]
public sealed class AnimationOffsetAux : Behaviour
{
    public const string OffsetNodeName = "AnimationOffsetRoot";

    private Transform? animationNode;
    private Animator? anim;
    private EntityController? parentController;
    private Transform? modelTransform;
    private FileLoader? controllerLoader;
    private Quaternion oldRotation = Quaternion.Identity;
    private bool inOffset;
    private int offsetRequest;

    [Stored]
    [LuaMember]
    public string AnimatorControllerPath { get; set; } = "Animators/Special/BattleOffsetOverride.overrideController";

    /// <summary>The node animator's state that plays the offset clip.</summary>
    [Stored]
    [LuaMember]
    public string OffsetStateName { get; set; } = "OffsetAnim";

    /// <summary>The clip of the override controller that an offset clip replaces.</summary>
    [Stored]
    [LuaMember]
    public string DefaultAnimateName { get; set; } = "OffsetDummy";

    /// <summary>An offset is playing.</summary>
    [LuaMember]
    public bool InOffset => inOffset;

    /// <summary>The offset node, once made.</summary>
    public Transform? AnimationNode => IsAlive(animationNode) ? animationNode : null;

    /// <summary>
    /// Makes the offset node once (with its animator, whose override controller loads in the
    /// background), puts it at the entity's origin and takes the entity's model; null does nothing.
    /// </summary>
    [LuaMember]
    public void InitAnimationOffsetNode(EntityController? controller)
    {
        if (!IsAlive(controller)) return;
        parentController = controller;
        if (AnimationNode is null) MakeNode();
        animationNode!.SetParent(controller!.Transform, keepWorldPose: true);
        animationNode.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        modelTransform = controller.ModelRoot ?? modelTransform;
    }

    /// <summary>Moves the model under the offset node and plays the clip asset <paramref name="clipUrl"/> there once it has loaded.</summary>
    [LuaMember]
    public void StartAnimationOffset(string? clipUrl)
    {
        if (AnimationNode is not { } node || !IsAlive(parentController)) return;
        if (!IsAlive(modelTransform)) modelTransform = parentController!.ModelRoot;
        if (IsAlive(modelTransform))
        {
            modelTransform!.SetParent(node, keepWorldPose: true);
            oldRotation = modelTransform.LocalRotation;
            modelTransform.LocalPosition = Vector3.Zero;
        }
        inOffset = true;
        var request = ++offsetRequest;
        AnimationFactory.Instance?.GetAnimateClip(clipUrl, LoaderMode.Async, clip => PlayOffset(request, clip));
    }

    /// <summary>Stops the offset (a clip still loading is then never played) and hangs the model back under the entity.</summary>
    [LuaMember]
    public void StopAnimationOffset()
    {
        inOffset = false;
        if (IsAlive(anim)) anim!.Enabled = false;
        if (!IsAlive(modelTransform) || !IsAlive(parentController)) return;
        modelTransform!.SetParent(parentController!.Transform, keepWorldPose: true);
        modelTransform.SetLocalPositionAndRotation(Vector3.Zero, oldRotation);
    }

    protected override void OnDestroy() => LoaderFactory.ReleaseLoader(controllerLoader);

    private void MakeNode()
    {
        animationNode = new SceneObject(OffsetNodeName).Transform;
        anim = animationNode.SceneObject.GetOrAddComponent<Animator>();
        controllerLoader = LoaderFactory.LoadFile(AnimatorControllerPath, LoaderMode.Async, (_, loader) =>
        {
            if (IsAlive(anim)) anim!.RuntimeAnimatorController = OwnCopy(loader.ResultObject as AnimatorOverrideController);
        });
    }

    // The loaded controller is one asset for every entity; swapping an offset clip into it would
    // change the offset of every other entity playing it.
    private static AnimatorOverrideController? OwnCopy(AnimatorOverrideController? shared)
    {
        if (shared?.RuntimeAnimatorController is not { } wrapped) return null;
        return new AnimatorOverrideController(wrapped) { Name = shared.Name, StoredOverrides = shared.StoredOverrides };
    }

    /// <summary>Only the latest start's clip plays, and only while its offset is still wanted.</summary>
    private void PlayOffset(int request, AnimationClip clip)
    {
        if (!inOffset || request != offsetRequest || !IsAlive(anim) || anim!.RuntimeAnimatorController is not AnimatorOverrideController controller) return;
        controller[DefaultAnimateName] = clip;
        anim.Enabled = true;
        anim.CrossFadeInFixedTime(OffsetStateName, 0.1f, -1, 0f);
    }
}
