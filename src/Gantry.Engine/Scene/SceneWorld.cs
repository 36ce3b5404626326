using Gantry.Engine.Core;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Scene;

/// <summary>
/// The scenes of one engine instance and the bookkeeping that drives their behaviours from the
/// frame loop: Start before the first update, Update, LateUpdate, FixedUpdate, and the deferred
/// destroys, carried out before the frame is drawn and again at its end.
/// </summary>
public sealed class SceneWorld : IDisposable
{
    private static readonly AsyncLocal<SceneWorld?> current = new();

    private readonly List<GameScene> scenes = [];
    private readonly BehaviourList<UpdateCall> updates = new(0);
    private readonly BehaviourList<LateUpdateCall> lateUpdates = new(1);
    private readonly BehaviourList<FixedUpdateCall> fixedUpdates = new(2);
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<EngineObject> pendingDestroys = [];
    private readonly IDisposable[] phaseHandlers;
    private GameScene activeScene;
    private GameScene? keptAcrossScenes;
    private int nextHandle = 1;

    public SceneWorld(FrameLoop loop, string firstSceneName = "Main")
    {
        Loop = loop;
        activeScene = CreateScene(firstSceneName);
        phaseHandlers =
        [
            loop.AddPhaseHandler(FramePhase.FixedUpdate, RunFixedUpdate),
            loop.AddPhaseHandler(FramePhase.Update, RunUpdate),
            loop.AddPhaseHandler(FramePhase.LateUpdate, RunLateUpdate),
            // Objects destroyed by the frame's updates must not be laid out or drawn in it.
            loop.AddPhaseHandler(FramePhase.PreRender, FlushDestroys, order: int.MinValue),
            // Those destroyed while drawing go before the next frame's updates.
            loop.AddPhaseHandler(FramePhase.EndOfFrame, FlushDestroys, order: int.MinValue),
        ];
    }

    /// <summary>The world that <c>new SceneObject(...)</c> and the other facades use; flows like <see cref="FrameLoop.Current"/>.</summary>
    public static SceneWorld? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public FrameLoop Loop { get; }

    public IReadOnlyList<GameScene> Scenes => scenes;

    /// <summary>The scene new objects are created in; setting another one raises <see cref="ActiveSceneChanged"/>.</summary>
    public GameScene ActiveScene
    {
        get => activeScene;
        set
        {
            if (!value.IsLoaded || !scenes.Contains(value)) throw new ArgumentException($"Scene '{value.Name}' is not loaded in this world.", nameof(value));
            ChangeActiveScene(value);
        }
    }

    /// <summary>Behaviours currently receiving Update; for diagnostics and benchmarks.</summary>
    public int UpdatingCount => updates.Count;

    /// <summary>Raised when a scene has been built beside the open ones (see the asset module's scene loading).</summary>
    public event Action<GameScene>? SceneLoaded;

    public event Action<GameScene>? SceneUnloaded;

    /// <summary>Raised with the scene that was active and the one that is now, when they differ.</summary>
    public event Action<GameScene, GameScene>? ActiveSceneChanged;

    public static SceneWorld RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No scene world is running on this thread: start the engine with the headless host or the desktop program.");

    public GameScene CreateScene(string name)
    {
        var scene = new GameScene(name, nextHandle++);
        scenes.Add(scene);
        return scene;
    }

    public GameScene? GetScene(string name) => scenes.Find(s => s.Name == name);

    /// <summary>Destroys every root of the scene now and drops it. The last scene cannot be unloaded.</summary>
    public void UnloadScene(GameScene scene)
    {
        if (!scenes.Contains(scene) || scene == keptAcrossScenes) return;
        if (scenes.Count(open => open != keptAcrossScenes) == 1) throw new InvalidOperationException("The last loaded scene cannot be unloaded.");
        DestroyRoots(scene);
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (activeScene == scene) ChangeActiveScene(scenes.First(open => open != keptAcrossScenes));
        SceneUnloaded?.Invoke(scene);
    }

    internal void RaiseSceneLoaded(GameScene scene) => SceneLoaded?.Invoke(scene);

    /// <summary>Makes a scene active for a moment (a scene being built) without telling anyone.</summary>
    internal GameScene SwapActiveSceneQuietly(GameScene scene)
    {
        var previous = activeScene;
        activeScene = scene;
        return previous;
    }

    private void ChangeActiveScene(GameScene scene)
    {
        var previous = activeScene;
        activeScene = scene;
        if (previous != scene) ActiveSceneChanged?.Invoke(previous, scene);
    }

    /// <summary>
    /// Moves a root object into the scene that is never unloaded ("DontDestroyOnLoad", made on first
    /// use), so it outlives every scene close; it is found by name like any other object.
    /// </summary>
    public void KeepAcrossScenes(SceneObject root)
    {
        keptAcrossScenes ??= CreateScene("DontDestroyOnLoad");
        if (root.Scene != keptAcrossScenes) MoveToScene(root, keptAcrossScenes);
    }

    /// <summary>Moves a root object into another loaded scene.</summary>
    public void MoveToScene(SceneObject root, GameScene scene)
    {
        // A destroyed root listed in a scene again would be found and walked like a live one.
        if (!EngineObject.IsAlive(root)) throw new ArgumentException($"'{root.Name}' is destroyed.", nameof(root));
        if (root.Transform.Parent is not null) throw new ArgumentException($"'{root.Name}' is not a root object.", nameof(root));
        if (!scene.IsLoaded) throw new ArgumentException($"Scene '{scene.Name}' is not loaded.", nameof(scene));
        root.Scene.RemoveRoot(root);
        scene.AddRoot(root);
        root.RootScene = scene;
    }

    /// <summary>The first component of the type on an active object in any loaded scene, roots in order, depth first.</summary>
    public T? FindActive<T>() where T : class
    {
        foreach (var scene in scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var match = root.GetComponentInChildren<T>();
                if (match is not null) return match;
            }
        }
        return null;
    }

    public List<T> FindAllActive<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in scenes)
        {
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(false, results);
        }
        return results;
    }

    /// <summary>
    /// An active object by name (depth first over every loaded scene) or by path "Root/A/B" from a
    /// root; a leading "/" also means the path starts at a root.
    /// </summary>
    public SceneObject? FindObject(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        return nameOrPath.Contains('/') ? FindByPath(nameOrPath) : FindByName(nameOrPath);
    }

    public List<SceneObject> FindWithTag(string tag)
    {
        var found = new List<SceneObject>();
        VisitActiveObjects(o =>
        {
            if (o.CompareTag(tag)) found.Add(o);
            return false;
        });
        return found;
    }

    /// <summary>Calls every behaviour that is enabled on an active object, in hierarchy order.</summary>
    public void Broadcast(Action<Behaviour> callback)
    {
        var targets = new List<Behaviour>();
        foreach (var scene in scenes)
        {
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(false, targets);
        }
        foreach (var behaviour in targets)
        {
            if (behaviour.IsOn) behaviour.Invoke(callback);
        }
    }

    /// <summary>Destroys every object of every scene now and detaches from the loop.</summary>
    public void Dispose()
    {
        // OnDestroy callbacks may make new objects or scenes, or unload scenes; a few passes over a
        // copy of the list clear those too without looping forever.
        for (var pass = 0; pass < 4 && scenes.Any(s => s.RootCount > 0); pass++)
        {
            foreach (var scene in scenes.ToArray()) DestroyRoots(scene);
        }
        pendingDestroys.Clear();
        foreach (var handler in phaseHandlers) handler.Dispose();
    }

    private static void DestroyRoots(GameScene scene)
    {
        using var roots = scene.RootsSnapshot();
        foreach (var root in roots) EngineObject.DestroyNow(root);
    }

    internal void ScheduleDestroy(EngineObject target)
    {
        if (target is SceneObject sceneObject)
        {
            if (sceneObject.DestroyScheduled) return;
            sceneObject.DestroyScheduled = true;
        }
        else if (pendingDestroys.Contains(target))
        {
            return;
        }
        pendingDestroys.Add(target);
    }

    /// <summary>A started behaviour joins the per-frame lists at once; one not started yet joins them after its Start.</summary>
    internal void OnBehaviourOn(Behaviour behaviour)
    {
        if (behaviour.HasStarted)
        {
            JoinFrameLists(behaviour);
        }
        else if (!behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            pendingStarts.Add(behaviour);
        }
    }

    private void JoinFrameLists(Behaviour behaviour)
    {
        var callbacks = BehaviourCallbackTable.For(behaviour.GetType());
        if ((callbacks & BehaviourCallbacks.Update) != 0) updates.Add(behaviour);
        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0) lateUpdates.Add(behaviour);
        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0) fixedUpdates.Add(behaviour);
    }

    internal void OnBehaviourOff(Behaviour behaviour)
    {
        updates.Remove(behaviour);
        lateUpdates.Remove(behaviour);
        fixedUpdates.Remove(behaviour);
    }

    private void RunFixedUpdate()
    {
        RunPendingStarts();
        fixedUpdates.Run();
    }

    private void RunUpdate()
    {
        RunPendingStarts();
        updates.Run();
    }

    private void RunLateUpdate() => lateUpdates.Run();

    /// <summary>Starts every behaviour enabled since the last pass, including ones enabled by these Starts.</summary>
    private void RunPendingStarts()
    {
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var behaviour = pendingStarts[i];
            behaviour.StartQueued = false;
            if (!behaviour.IsOn || behaviour.HasStarted || behaviour.IsDestroyed) continue;
            behaviour.HasStarted = true;
            behaviour.Invoke(static b => b.CallStart());
            if (behaviour.IsOn && !behaviour.IsDestroyed) JoinFrameLists(behaviour);
        }
        pendingStarts.Clear();
    }

    private void FlushDestroys()
    {
        // Destroys requested by OnDestroy callbacks during the flush are carried out in it too.
        for (var i = 0; i < pendingDestroys.Count; i++) EngineObject.DestroyNow(pendingDestroys[i]);
        pendingDestroys.Clear();
    }

    private SceneObject? FindByName(string name)
    {
        SceneObject? found = null;
        VisitActiveObjects(o =>
        {
            if (o.Name != name) return false;
            found = o;
            return true;
        });
        return found;
    }

    private SceneObject? FindByPath(string path)
    {
        var segments = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        foreach (var scene in scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != segments[0] || !root.ActiveSelf) continue;
                var target = segments.Length == 1 ? root.Transform : root.Transform.Find(segments[1]);
                if (target is not null && target.SceneObject.ActiveInHierarchy) return target.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Visits active objects depth first until the visitor returns true.</summary>
    private void VisitActiveObjects(Func<SceneObject, bool> visitor)
    {
        foreach (var scene in scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.ActiveSelf && Visit(root.Transform, visitor)) return;
            }
        }
    }

    private static bool Visit(Transform transform, Func<SceneObject, bool> visitor)
    {
        if (visitor(transform.SceneObject)) return true;
        foreach (var child in transform.Children)
        {
            if (child.SceneObject.ActiveSelf && Visit(child, visitor)) return true;
        }
        return false;
    }
}
