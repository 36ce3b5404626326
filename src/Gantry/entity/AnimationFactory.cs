using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.Entity;

/// <summary>Receives a loaded animation clip.</summary>
[LuaExport]
public delegate void LoadAnimDelgate(AnimationClip clip);

/// <summary>Told once how a clip swap ended: true when the clip is in place, false when it could not be loaded or applied.</summary>
[LuaExport]
public delegate void ChangeAnimDelgate(bool succ);

/// <summary>
/// Caches the loaders of animation clips, one per path and one reference each: the clips inside
/// model files and single clip assets, and swaps a loaded clip into an animator's override
/// controller in place of a named clip. Clip arrivals run after the load, also for requests made
/// while it was still loading.
/// </summary>
[LuaExport]
public sealed class AnimationFactory : DestroyableSingleton<AnimationFactory>
{
    private readonly Dictionary<string, AnimClipLoader> fbxLoaderDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FileLoader> animateLoaderDict = new(StringComparer.Ordinal);

    /// <summary>
    /// Swaps the clip <paramref name="newName"/> of the model file <paramref name="newUrl"/> in place
    /// of <paramref name="replaceClip"/>; when that clip is already in place the callback is told at
    /// once. The animator must play an override controller.
    /// </summary>
    public static void ChangeAnimation(Animator? animator, string? replaceClip, string? newUrl, string? newName, LoaderMode mode, ChangeAnimDelgate? changeCallback = null)
    {
        var controller = OverrideOf(animator, replaceClip, newUrl);
        if (controller[replaceClip!]?.Name == newName)
        {
            Tell(changeCallback, true);
            return;
        }
        if (Instance is not { } factory) Tell(changeCallback, false);
        else factory.RequestFbxClip(newUrl, newName, mode, clip => Apply(animator!, replaceClip!, clip, changeCallback));
    }

    /// <summary>Swaps the clip asset <paramref name="animUrl"/> in place of <paramref name="replaceClip"/>. The animator must play an override controller.</summary>
    public static void ChangeAnimation(Animator? animator, string? replaceClip, string? animUrl, LoaderMode mode, ChangeAnimDelgate? changeCallback = null)
    {
        OverrideOf(animator, replaceClip, animUrl);
        if (Instance is not { } factory) Tell(changeCallback, false);
        else factory.RequestClipAsset(animUrl, mode, clip => Apply(animator!, replaceClip!, clip, changeCallback));
    }

    /// <summary>Hands the clip <paramref name="animName"/> of the model file <paramref name="url"/> to the callback once loaded; nothing when the load fails or the file has no such clip.</summary>
    public static void GetAnimationClipFromFbx(string? url, string? animName, LoaderMode mode, LoadAnimDelgate? callback = null) =>
        Instance?.RequestFbxClip(url, animName, mode, clip =>
        {
            if (clip is not null) callback?.Invoke(clip);
        });

    /// <summary>Hands the clip asset <paramref name="url"/> to the callback once loaded; nothing when the load fails or the asset is no clip.</summary>
    public void GetAnimateClip(string? url, LoaderMode mode, LoadAnimDelgate? loadEndCallback = null) =>
        RequestClipAsset(url, mode, clip =>
        {
            if (clip is not null) loadEndCallback?.Invoke(clip);
        });

    /// <summary>Releases the cached loader of the clip asset, so the next request loads it anew; model files stay cached.</summary>
    public void ReleaseAnimateClip(string? url)
    {
        if (url is not null && animateLoaderDict.Remove(url, out var loader)) LoaderFactory.ReleaseLoader(loader);
    }

    /// <summary>Releases every cached loader and empties both caches.</summary>
    public void Clear()
    {
        foreach (var loader in fbxLoaderDict.Values) LoaderFactory.ReleaseLoader(loader);
        foreach (var loader in animateLoaderDict.Values) LoaderFactory.ReleaseLoader(loader);
        fbxLoaderDict.Clear();
        animateLoaderDict.Clear();
    }

    public void ReleaseRuntimeAnimation() => Clear();

    [LuaHide]
    public override void Destroy()
    {
        Clear();
        ClearInstance();
    }

    /// <summary>The loader of the model file's clips, cached; <paramref name="arrived"/> gets the named clip, or null when there is none.</summary>
    internal void RequestFbxClip(string? url, string? animName, LoaderMode mode, Action<AnimationClip?> arrived) =>
        Request(fbxLoaderDict, url, arrived, done => LoaderFactory.LoadAnimClip(url!, mode, done),
            loader => animName is null ? null : ((AnimClipLoader)loader).GetAnimClip(animName));

    /// <summary>The loader of the clip asset, cached; <paramref name="arrived"/> gets the clip, or null when the asset is none.</summary>
    internal void RequestClipAsset(string? url, LoaderMode mode, Action<AnimationClip?> arrived) =>
        Request(animateLoaderDict, url, arrived, done => LoaderFactory.LoadFile(url!, mode, done), loader => loader.ResultObject as AnimationClip);

    /// <summary>A path not cached yet is requested with the arrival as its callback and cached at once; a cached loader calls it when complete (at once when it is).</summary>
    private static void Request<TLoader>(Dictionary<string, TLoader> cache, string? url, Action<AnimationClip?> arrived,
        Func<LoaderDelgate, TLoader?> load, Func<BaseLoader, AnimationClip?> clipOf) where TLoader : BaseLoader
    {
        if (string.IsNullOrEmpty(url))
        {
            arrived(null);
            return;
        }
        LoaderDelgate done = (_, loader) => arrived(clipOf(loader));
        if (cache.TryGetValue(url, out var cached))
        {
            cached.AddCallback(done);
            return;
        }
        // The loader may complete inside the call and run the callback before it is cached; the cache entry follows it.
        if (load(done) is { } loader) cache[url] = loader;
        else arrived(null);
    }

    private static AnimatorOverrideController OverrideOf(Animator? animator, string? replaceClip, string? url)
    {
        if (!EngineObject.IsAlive(animator)) throw new LuaException($"AnimationFactory.ChangeAnimation: no animator to swap \"{replaceClip}\" for {url}");
        if (animator!.RuntimeAnimatorController is not AnimatorOverrideController controller)
            throw new LuaException($"AnimationFactory.ChangeAnimation: the animator of {animator.SceneObject.Name} plays no override controller, so \"{replaceClip}\" cannot be swapped for {url}");
        if (replaceClip is null) throw new LuaException($"AnimationFactory.ChangeAnimation: no clip name to swap for {url} on {animator.SceneObject.Name}");
        return controller;
    }

    /// <summary>Puts the clip in place and re-evaluates the animator; a missing clip, or an animator gone or no longer on an override controller, is reported as failed.</summary>
    private static void Apply(Animator animator, string replaceClip, AnimationClip? clip, ChangeAnimDelgate? changeCallback)
    {
        if (clip is null || !EngineObject.IsAlive(animator) || animator.RuntimeAnimatorController is not AnimatorOverrideController controller)
        {
            Tell(changeCallback, false);
            return;
        }
        controller[replaceClip] = clip;
        animator.RuntimeAnimatorController = controller;
        if (animator.SceneObject.ActiveSelf) animator.Update(0f);
        Tell(changeCallback, true);
    }

    private static void Tell(ChangeAnimDelgate? callback, bool succ)
    {
        try
        {
            callback?.Invoke(succ);
        }
        catch (Exception failure) when (failure is LuaException or ObjectDisposedException)
        {
            EngineLog.Error($"AnimationFactory: a clip swap's callback failed: {failure.Message}");
        }
    }
}
