using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Resource.Loaders;

namespace Gantry.Entity.Models;

// The whole model replaced in place: a hidden side model is assembled, then its children, controller
// and loaders are swapped into this one, so the model object, its components and its id stay.
public sealed partial class ModelLoadState
{
    /// <summary>The id of a side model; never registered.</summary>
    public const int SideModelId = 0;

    private ModelLoadState? sideModelLoadState;
    private Action<bool>? replaceCallback;

    /// <summary>
    /// Replaces the avatar, the controller and the parts by those given, keeping the model object.
    /// Refused (the callback gets false) when disposed, before the model object exists, for an
    /// empty avatar path or when that template does not load; a replacement still loading is
    /// superseded (its callback gets false).
    /// </summary>
    public void ReplaceModel(string? avatarPath, string? animatorPath, IReadOnlyDictionary<string, string[]> partPaths, Action<bool>? callback)
    {
        if (isDisposed || !EngineObject.IsAlive(modelGO) || string.IsNullOrEmpty(avatarPath))
        {
            callback?.Invoke(false);
            return;
        }
        var superseded = replaceCallback;
        replaceCallback = null;
        sideModelLoadState?.DoDispose();
        superseded?.Invoke(false);
        isReplacingModel = true;
        replaceCallback = callback;
        var side = sideModelLoadState = new ModelLoadState(SideModelId, avatarPath, animatorPath ?? "", partPaths);
        side.LoadModel(LoaderMode.Sync, (_, ok) => OnSideModelLoaded(side, ok), showOnLoaded: false);
    }

    private void OnSideModelLoaded(ModelLoadState side, bool ok)
    {
        if (isDisposed || side != sideModelLoadState || !ok) return;
        if (side.avatarLoader is not { IsSuccess: true })
        {
            // A template that did not load would leave the model an empty object: the model stays as it is.
            EndReplacement(side, false);
            return;
        }
        SwapLoaders(side);
        SwapScene(side.modelGO!);
        SwapAnimators(side.modelGO!);
        RebindAnimator();
        modelGO!.GetComponent<ModelAux>()?.ReInitAfterReplace();
        // The side now holds this model's old children, controller and loaders.
        EndReplacement(side, true);
    }

    private void EndReplacement(ModelLoadState side, bool ok)
    {
        isReplacingModel = false;
        sideModelLoadState = null;
        side.DoDispose();
        var callback = replaceCallback;
        replaceCallback = null;
        callback?.Invoke(ok);
    }

    /// <summary>This state keeps its own template loader: its object stays a clone of that template.</summary>
    private void SwapLoaders(ModelLoadState side)
    {
        (newAvatarLoader, side.newAvatarLoader) = (side.avatarLoader, newAvatarLoader);
        side.avatarLoader = null;
        (animLoader, side.animLoader) = (side.animLoader, animLoader);
        (animLoaderApplied, side.animLoaderApplied) = (side.animLoaderApplied, animLoaderApplied);
        (AnimPath, side.AnimPath) = (side.AnimPath, AnimPath);
        (partLoadStates, side.partLoadStates) = (side.partLoadStates, partLoadStates);
        (oldLoaders, side.oldLoaders) = (side.oldLoaders, oldLoaders);
    }

    /// <summary>The side's children come under this model object; this model's old children go under the side.</summary>
    private void SwapScene(SceneObject sideObject)
    {
        var model = modelGO!.Transform;
        var side = sideObject.Transform;
        side.SetParent(model, keepWorldPose: false);
        side.LocalPosition = default;
        side.LocalScale = System.Numerics.Vector3.One;
        var oldChildren = Children(model).Where(child => child != side).ToArray();
        foreach (var child in Children(side).ToArray()) child.SetParent(model, keepWorldPose: false);
        foreach (var child in oldChildren) child.SetParent(side, keepWorldPose: false);
    }

    private static IEnumerable<Transform> Children(Transform parent) => Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild);

    private void SwapAnimators(SceneObject sideObject)
    {
        var own = modelGO!.GetComponent<Animator>();
        var other = sideObject.GetComponent<Animator>();
        if (own is null || other is null) return;
        (own.Avatar, other.Avatar) = (other.Avatar, own.Avatar);
        var controller = own.RuntimeAnimatorController;
        own.RuntimeAnimatorController = other.RuntimeAnimatorController;
        other.RuntimeAnimatorController = controller;
    }
}
