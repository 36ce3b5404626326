using System.Collections;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Opens the scene of a scene bundle beside the open scenes: it loads the bundle through a file
/// loader, opens the scene named after the path's file name, removes its "EditorOnly" objects,
/// makes it the active scene if asked, and completes with the file loader as its result. A bundle
/// without that scene fails the load. <see cref="UnloadAsync"/> closes the scene and disposes of the
/// loader; asked for a scene that is not open, it calls back at once, and asked again while the
/// scene closes, it calls back with the first request.
/// </summary>
[LuaExport]
public sealed class SceneLoader : BaseLoader
{
    [LuaHide]
    public const string EditorOnlyTag = "EditorOnly";

    private SceneOperation? _asyncLoad;
    private Action? _unloadSceneDelegate;
    private bool unloading;
    private SceneWorld? world;

    /// <summary>Made by the factory only.</summary>
    [LuaHide]
    public SceneLoader()
    {
    }

    [LuaHide]
    public FileLoader? loaderFile { get; private set; }

    /// <summary>The path's file name without its extension.</summary>
    public string SceneName { get; private set; } = "";

    public bool activeAfterLoaded { get; set; } = true;

    /// <summary>The opened scene, once loaded.</summary>
    public GameScene? scene { get; private set; }

    /// <summary>Whether the running scene load may activate the scene; false when none runs.</summary>
    public bool allowSceneActivation
    {
        get => _asyncLoad?.AllowSceneActivation ?? false;
        set => SetAllowSceneActivation(value);
    }

    /// <summary>Nothing: a scene is no engine object. The scene is <see cref="scene"/>.</summary>
    public EngineObject? Asset => ResultObject as EngineObject;

    public override float Progress => loaderFile?.Progress ?? 0;

    public override void Init(LoaderFactory factory, string url, LoaderMode mode)
    {
        base.Init(factory, url, mode);
        SceneName = Path.GetFileNameWithoutExtension(url);
    }

    public void SetAllowSceneActivation(bool allow)
    {
        if (_asyncLoad is not null) _asyncLoad.AllowSceneActivation = allow;
    }

    /// <summary>Closes the scene, then calls <paramref name="ld"/> and disposes of the loader, whatever its references.</summary>
    public void UnloadAsync(Action? ld)
    {
        // A request made while the scene closes waits for the same close: every callback is called.
        _unloadSceneDelegate += ld;
        if (unloading) return;
        var target = OpenScene();
        if (target is null)
        {
            FinishUnload();
            return;
        }
        unloading = true;
        world!.SceneUnloaded += OnSceneUnloaded;
        SceneLoading.UnloadSceneAsync(target);
    }

    protected override IEnumerator CoLoad()
    {
        world = SceneWorld.RequireCurrent();
        loaderFile = factory.GetLoader<FileLoader>(Url, null, mode, canDispose: true);
        while (!loaderFile.IsCompleted) yield return null;
        if (loaderFile.IsError || loaderFile.loaderAsset?.Bundle is not { } bundle || !SceneLoading.HoldsScene(bundle, SceneName))
        {
            if (!loaderFile.IsError) EngineLog.Error($"{Url}: the bundle holds no scene {SceneName}");
            FailLoad();
            yield break;
        }
        world.SceneLoaded += OnSceneLoaded;
        _asyncLoad = SceneLoading.LoadSceneAdditiveAsync(SceneName);
        if (_asyncLoad is null)
        {
            world.SceneLoaded -= OnSceneLoaded;
            FailLoad();
            yield break;
        }
        // A scene that cannot be read ends its operation without the loaded notification.
        var operation = _asyncLoad;
        while (!operation.IsDone) yield return null;
        if (operation.Scene is not null || IsCompleted) yield break;
        world.SceneLoaded -= OnSceneLoaded;
        _asyncLoad = null;
        FailLoad();
    }

    protected override void DoDispose(bool unloadAssets)
    {
        if (OpenScene() is { } open) SceneLoading.UnloadSceneAsync(open);
        LoaderFactory.ReleaseLoader(loaderFile);
        loaderFile = null;
        base.DoDispose(unloadAssets);
    }

    private void FailLoad()
    {
        OnFinish(null);
        LoaderFactory.ReleaseLoader(loaderFile, gcNow: true);
        loaderFile = null;
    }

    private bool IsThisScene(GameScene candidate) => string.Equals(candidate.Name, SceneName, StringComparison.OrdinalIgnoreCase);

    private GameScene? OpenScene() => world?.Scenes.FirstOrDefault(open => open.IsValid && IsThisScene(open));

    private void OnSceneLoaded(GameScene loaded)
    {
        if (!IsThisScene(loaded)) return;
        _asyncLoad = null;
        scene = loaded;
        world!.SceneLoaded -= OnSceneLoaded;
        LoaderRoutines.Start(CheckLoaded());
    }

    private IEnumerator CheckLoaded()
    {
        while (!scene!.IsLoaded) yield return null;
        foreach (var editorOnly in world!.FindWithTag(EditorOnlyTag)) EngineObject.DestroyNow(editorOnly);
        if (activeAfterLoaded) world.ActiveScene = scene;
        OnFinish(loaderFile);
    }

    private void OnSceneUnloaded(GameScene unloaded)
    {
        if (!IsThisScene(unloaded)) return;
        world!.SceneUnloaded -= OnSceneUnloaded;
        FinishUnload();
    }

    private void FinishUnload()
    {
        var callbacks = _unloadSceneDelegate?.GetInvocationList() ?? [];
        _unloadSceneDelegate = null;
        unloading = false;
        foreach (var callback in callbacks)
        {
            try
            {
                ((Action)callback).Invoke();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        ForceDispose(true, true);
    }
}
