using System.Collections;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.Engine.Assets;

/// <summary>
/// Opens the scenes of loaded scene bundles beside the open ones and closes them again, each over
/// at least one frame. A scene is found by the file name of its asset without the extension,
/// ignoring case; the new scene takes that name, and the world raises
/// <see cref="SceneWorld.SceneLoaded"/> and <see cref="SceneWorld.SceneUnloaded"/>.
/// </summary>
public static class SceneLoading
{
    private const float HeldProgress = 0.9f;

    /// <summary>The name a scene of a scene bundle is opened under, from its asset path.</summary>
    public static string SceneNameOf(string scenePath) => Path.GetFileNameWithoutExtension(scenePath);

    /// <summary>True when the scene bundle holds a scene of that name (ignoring case).</summary>
    public static bool HoldsScene(AssetBundle bundle, string sceneName) => FindScenePath(bundle, sceneName) is not null;

    /// <summary>
    /// Starts opening the named scene from a loaded scene bundle, with activation allowed; null
    /// (and an error line) when no loaded bundle holds it.
    /// </summary>
    public static SceneOperation? LoadSceneAdditiveAsync(string sceneName)
    {
        var found = LoadedBundles.Current.All().Select(bundle => (bundle, path: FindScenePath(bundle, sceneName))).FirstOrDefault(pair => pair.path is not null);
        if (found.path is null)
        {
            EngineLog.Error($"Scene {sceneName} is in no loaded scene bundle");
            return null;
        }
        var operation = new SceneOperation();
        FrameLoop.RequireCurrent().Routines.Start(CoLoad(SceneWorld.RequireCurrent(), found.bundle, found.path, operation));
        return operation;
    }

    /// <summary>Starts closing an open scene; its objects are destroyed at the next frame.</summary>
    public static SceneOperation UnloadSceneAsync(GameScene scene)
    {
        var operation = new SceneOperation();
        FrameLoop.RequireCurrent().Routines.Start(CoUnload(SceneWorld.RequireCurrent(), scene, operation));
        return operation;
    }

    private static string? FindScenePath(AssetBundle bundle, string sceneName) =>
        bundle.GetAllScenePaths().FirstOrDefault(path => string.Equals(SceneNameOf(path), sceneName, StringComparison.OrdinalIgnoreCase));

    private static IEnumerator CoLoad(SceneWorld world, AssetBundle bundle, string path, SceneOperation operation)
    {
        yield return null;
        operation.Progress = HeldProgress;
        while (!operation.AllowSceneActivation) yield return null;
        var asset = bundle.LoadAsset<SceneAsset>(path);
        if (asset is null)
        {
            EngineLog.Error($"Scene {path} cannot be read from bundle {bundle.Name}");
            operation.Finish(null);
            yield break;
        }
        var scene = Build(world, asset, SceneNameOf(path));
        operation.Finish(scene);
        world.RaiseSceneLoaded(scene);
    }

    /// <summary>Builds the scene's root objects in a new scene; they wake up as they land there.</summary>
    private static GameScene Build(SceneWorld world, SceneAsset asset, string name)
    {
        var scene = world.CreateScene(name);
        var previous = world.SwapActiveSceneQuietly(scene);
        try
        {
            var holder = Instantiator.Instantiate(asset.Content, active: false);
            using (var roots = holder.Transform.ChildrenSnapshot())
            {
                foreach (var root in roots) root.SetParent(null, keepWorldPose: false);
            }
            EngineObject.DestroyNow(holder);
        }
        finally
        {
            if (previous.IsLoaded) world.SwapActiveSceneQuietly(previous);
        }
        return scene;
    }

    private static IEnumerator CoUnload(SceneWorld world, GameScene scene, SceneOperation operation)
    {
        yield return null;
        if (scene.IsLoaded) world.UnloadScene(scene);
        operation.Finish(scene);
    }
}
