using System.Collections;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Runtime;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Loads one asset: it finds the asset's bundle in the bundle map, holds that bundle's loader (one
/// reference), and loads the asset from the bundle by its lower-case file name. Its result is the
/// asset; for a template it can make clones and remembers them. For a bundle of scenes the result is
/// an empty placeholder object; the scene loader opens the scene itself.
/// </summary>
public sealed class FileLoader : BaseLoader
{
    private Stack<SceneObject> clones = new();
    private AssetBundleRequest? request;

    /// <summary>The bundle loader of the asset's bundle, while held.</summary>
    public AssetLoader? loaderAsset { get; private set; }

    /// <summary>The result when it is an engine object.</summary>
    public EngineObject? Asset => ResultObject as EngineObject;

    public override float Progress => loaderAsset?.Progress ?? 0;

    /// <summary>The name the asset is stored under in its bundle: the path's last segment, lower case.</summary>
    private string AssetName => Url[(Url.LastIndexOf('/') + 1)..].ToLowerInvariant();

    public override void Init(LoaderFactory factory, string url, LoaderMode mode)
    {
        base.Init(factory, url, mode);
        clones = new Stack<SceneObject>();
    }

    /// <summary>A clone of the template result (under <paramref name="parent"/> with the template's local placement, else at the scene root), or null for any other result.</summary>
    public SceneObject? GetClone(Transform? parent = null)
    {
        if (ResultObject is not Template template || !EngineObject.IsAlive(template)) return null;
        var clone = Instantiator.Instantiate(template, parent);
        clones.Push(clone);
        return clone;
    }

    /// <summary>
    /// Finishes an asynchronous load now: the bundle loader is forced to finish, and the asset is
    /// taken from the bundle at once (or from the request already running), so the loader finishes
    /// once, with the asset.
    /// </summary>
    public override void StallUnitlAsyncFinish()
    {
        if (IsCompleted || loaderAsset is null) return;
        LoadRoutine?.Stop();
        loaderAsset.StallUnitlAsyncFinish();
        if (!TryFinishWithoutAsyncLoad()) OnFinish(request is not null ? request.Asset : loaderAsset.Bundle!.LoadAsset(AssetName, typeof(EngineObject)));
    }

    protected override IEnumerator CoLoad()
    {
        if ((loaderAsset = TakeBundleLoaderOfAsset()) is null) yield break;
        while (!loaderAsset.IsCompleted) yield return null;
        if (TryFinishWithoutAsyncLoad()) yield break;
        request = loaderAsset.Bundle!.LoadAssetAsync(AssetName, typeof(EngineObject));
        // An asynchronous load takes at least one frame, as the engine's do.
        do yield return null;
        while (!request.IsDone);
        OnFinish(request.Asset);
    }

    protected override void DoDispose(bool unloadAssets)
    {
        if (unloadAssets)
        {
            while (clones.TryPop(out var clone)) EngineObject.Destroy(clone);
        }
        if (ResultObject is SceneObject placeholder) EngineObject.Destroy(placeholder);
        LoaderFactory.ReleaseLoader(loaderAsset);
        loaderAsset = null;
        request = null;
        base.DoDispose(unloadAssets);
    }

    /// <summary>
    /// Finishes when the bundle loader failed (releasing it), for a bundle of scenes, or in Sync mode;
    /// false when an asynchronous asset load is still to be made.
    /// </summary>
    private bool TryFinishWithoutAsyncLoad()
    {
        var assetLoader = loaderAsset!;
        if (!assetLoader.IsSuccess)
        {
            LoaderFactory.ReleaseLoader(assetLoader);
            loaderAsset = null;
            OnFinish(null);
            return true;
        }
        var bundle = assetLoader.Bundle!;
        if (bundle.IsStreamedSceneAssetBundle)
        {
            OnFinish(ScenePlaceholder());
            return true;
        }
        if (mode != LoaderMode.Sync) return false;
        OnFinish(bundle.LoadAsset(AssetName, typeof(EngineObject)));
        return true;
    }

    private SceneObject ScenePlaceholder()
    {
        var placeholder = new SceneObject(string.Format("{0}~{1}", "", Url));
        placeholder.Transform.SetParent(RootNodeManager.Instance?.GetNode(NodeType.Loader), keepWorldPose: false);
        return placeholder;
    }
}
