using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Entity.Models;

// The model's animator: its controller put on at a completion and the rebind to the bones as they are.
public sealed partial class ModelLoadState
{
    /// <summary>Controller paths of this ending are override controllers, and only those are taken from them.</summary>
    public static readonly string[] OverrideControllerEnds = [".overridecontroller.k", ".overridecontroller.asset"];

    /// <summary>Puts the controller of the current loader on the model's animator (added when missing), once, then rebinds.</summary>
    private void ApplyController()
    {
        var animator = modelGO!.GetOrAddComponent<Animator>();
        if (!animLoaderApplied)
        {
            animLoaderApplied = true;
            var asset = animLoader!.Asset;
            animator.RuntimeAnimatorController = IsOverridePath(animLoader.Url) ? asset as AnimatorOverrideController : asset as RuntimeAnimatorController;
        }
        RebindAnimator();
    }

    private static bool IsOverridePath(string url) => OverrideControllerEnds.Any(end => url.EndsWith(end, StringComparison.Ordinal));

    /// <summary>
    /// Rebinds the animator to the current bones, keeping layer 0's state and time. The object must
    /// be active in the hierarchy meanwhile: an inactive one is activated for the rebind (under the
    /// Loader root when its parent is inactive too) and put back as it was.
    /// </summary>
    public void RebindAnimator()
    {
        if (modelGO?.GetComponent<Animator>() is not { } animator) return;
        var model = modelGO.Transform;
        if (modelGO.ActiveInHierarchy)
        {
            Rebind(animator);
            return;
        }
        var parent = model.Parent;
        var wasActive = modelGO.ActiveSelf;
        var sibling = model.SiblingIndex;
        var moved = parent is not null && !parent.SceneObject.ActiveInHierarchy;
        if (moved) model.SetParent(RootNodeManager.Instance?.GetNode(NodeType.Loader), keepWorldPose: false);
        modelGO.SetActive(true);
        Rebind(animator);
        modelGO.SetActive(wasActive);
        if (!moved) return;
        model.SetParent(parent, keepWorldPose: false);
        model.SiblingIndex = sibling;
    }

    private static void Rebind(Animator animator)
    {
        var state = animator.GetCurrentAnimatorStateInfo(0);
        var culling = animator.CullingMode;
        animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        animator.Rebind();
        if (state.NormalizedTime > 0f) animator.Play(state.FullPathHash, 0, state.NormalizedTime);
        animator.Update(0.001f);
        animator.CullingMode = culling;
    }
}
