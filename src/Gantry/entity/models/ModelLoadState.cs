using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Entity.Models;

/// <summary>
/// One assembled model: the loaders of its template, animator controller and parts, the model
/// object cloned at the first completion, and the changes that follow. Loads report to one early
/// check; a completion places what has loaded, applies the controller, calls back and only then
/// gives back the loaders the change replaced, so the old look stays until the new one is in place.
/// Every callback accepted here is called exactly once: with success, or with false when the load
/// it waits for is superseded, refused or released.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed partial class ModelLoadState
{
    public const string LoadFailedName = "--LoadFailed--";

    private readonly Dictionary<string, string[]> initPartPaths;
    private FileLoader? avatarLoader;
    private FileLoader? animLoader;
    private bool animLoaderApplied;
    private Dictionary<string, PartLoadState> partLoadStates = new(StringComparer.Ordinal);
    private Dictionary<string, List<BaseLoader>> oldLoaders = new(StringComparer.Ordinal);
    private FileLoader? newAvatarLoader;
    private bool animNeedRebind;
    private Action<int, bool>? loadCallback;
    private Action<bool>? partsLoadCallback;
    private bool loadingStarted;
    private bool allLoadersIssued;
    private Routine? checkRoutine;
    private SceneObject? modelGO;

    public ModelLoadState(int id, string templatePath, string animPath, IReadOnlyDictionary<string, string[]> partPaths)
    {
        ID = id;
        TemplatePath = templatePath;
        AnimPath = animPath;
        initPartPaths = new Dictionary<string, string[]>(partPaths, StringComparer.Ordinal);
    }

    [LuaMember]
    public int ID { get; }

    /// <summary>The model template path without suffix.</summary>
    [LuaMember]
    public string TemplatePath { get; }

    /// <summary>The animator controller path.</summary>
    [LuaMember]
    public string AnimPath { get; private set; }

    /// <summary>Whether the model object is active when first made.</summary>
    [LuaMember]
    public bool ShowOnLoaded { get; private set; } = true;

    /// <summary>The mode of the first load.</summary>
    [LuaMember]
    public LoaderMode Mode { get; private set; }

    /// <summary>The model object; none until the first completion.</summary>
    [LuaMember]
    public SceneObject? Obj => modelGO;

    [LuaMember]
    public bool isDisposed { get; private set; }

    /// <summary>A whole-model replacement is loading; avatar, animator and part changes are refused meanwhile.</summary>
    public bool isReplacingModel { get; private set; }

    public IReadOnlyDictionary<string, PartLoadState> Parts => partLoadStates;

    /// <summary>
    /// Starts the first load, once: the template, the controller and the initial parts, in
    /// <paramref name="mode"/>. A synchronous load of local files completes, and calls back, inside
    /// the call; so does an asynchronous one whose files are all loaded already.
    /// </summary>
    public void LoadModel(LoaderMode mode, Action<int, bool>? callback, bool showOnLoaded)
    {
        if (isDisposed || loadingStarted) return;
        ShowOnLoaded = showOnLoaded;
        Mode = mode;
        loadCallback = callback;
        loadingStarted = true;
        allLoadersIssued = false;
        if (avatarLoader is null && TemplatePath.Length > 0)
            avatarLoader = LoaderFactory.LoadFile(ModelDescription.TemplateFile(TemplatePath), mode, (_, loader) => OnOwnLoader(ref avatarLoader, loader));
        if (animLoader is null && AnimPath.Length > 0)
            animLoader = LoaderFactory.LoadFile(AnimPath, mode, (_, loader) => OnOwnLoader(ref animLoader, loader));
        foreach (var (type, entry) in initPartPaths)
        {
            if (entry[0].Length == 0) continue;
            var part = new PartLoadState(entry[0], null, entry[1], entry[2]);
            partLoadStates[type] = part;
            part.LoadPart(mode, EarlyCheck);
        }
        allLoadersIssued = true;
        if (mode == LoaderMode.Sync && IsAllLoadersComplete()) OnAllLoadersCompleted();
        else StartCheckLoading();
    }

    /// <summary>
    /// Destroys the model object and gives back every loader reference it holds, its parts', the
    /// parked ones and a side model's. Callbacks still waiting are called with failure.
    /// </summary>
    public void DoDispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        StopCheckLoading();
        if (EngineObject.IsAlive(modelGO))
        {
            modelGO!.SetActive(false);
            GantryUtils.DestroyModel(modelGO);
        }
        modelGO = null;
        LoaderFactory.ReleaseLoader(avatarLoader);
        LoaderFactory.ReleaseLoader(animLoader);
        LoaderFactory.ReleaseLoader(newAvatarLoader);
        avatarLoader = animLoader = newAvatarLoader = null;
        var pending = new List<(string Type, Action<string, bool> Callback)>();
        foreach (var (type, part) in partLoadStates)
        {
            if (part.TakeCallback() is { } callback) pending.Add((type, callback));
            part.DoDispose();
        }
        partLoadStates.Clear();
        ReleaseOldLoaders();
        sideModelLoadState?.DoDispose();
        sideModelLoadState = null;
        var load = loadCallback;
        var parts = partsLoadCallback;
        var replace = replaceCallback;
        loadCallback = null;
        partsLoadCallback = null;
        replaceCallback = null;
        foreach (var (type, callback) in pending) callback(type, false);
        CallPendingChangeCallbacks(false);
        load?.Invoke(ID, false);
        parts?.Invoke(false);
        replace?.Invoke(false);
    }

    /// <summary>The objects of that part on screen (the part being replaced while its successor loads), or null for an unknown type.</summary>
    public List<SceneObject>? GetPartNodes(string partType) =>
        partLoadStates.TryGetValue(partType, out var part) ? part.Shown.NodeList : null;

    /// <summary>Scales the skinned part on screen in its bind poses; an unknown type does nothing.</summary>
    public void ScaleModePart(string partType, float scale)
    {
        if (partLoadStates.TryGetValue(partType, out var part)) part.Shown.ScaleBindPoses(scale);
    }

    /// <summary>A report of one of the state's own loaders: taken when the field still holds it (or holds none yet), then the early check.</summary>
    private void OnOwnLoader(ref FileLoader? field, BaseLoader loader)
    {
        if (isDisposed || (field is not null && field != loader)) return;
        field = (FileLoader)loader;
        EarlyCheck();
    }

    private void EarlyCheck()
    {
        if (!isDisposed && allLoadersIssued && IsAllLoadersComplete()) OnAllLoadersCompleted();
    }

    /// <summary>Every loader the current load or change asked for has reported (an avatar change included).</summary>
    private bool IsAllLoadersComplete() =>
        IsDone(avatarLoader) && IsDone(animLoader) && IsDone(newAvatarLoader) && partLoadStates.Values.All(part => part.IsLoadComplete);

    private static bool IsDone(BaseLoader? loader) => loader is null || loader.IsCompleted;

    private void StartCheckLoading()
    {
        if (checkRoutine is not null) return;
        var routine = CoreRunner.GetRunner()?.StartRoutine(CheckLoading());
        // The first check runs inside the start: a routine that completed there leaves no handle.
        checkRoutine = routine is { IsRunning: true } ? routine : null;
    }

    private IEnumerator CheckLoading()
    {
        while (!isDisposed)
        {
            if (allLoadersIssued && IsAllLoadersComplete())
            {
                checkRoutine = null;
                OnAllLoadersCompleted();
                yield break;
            }
            yield return null;
        }
        checkRoutine = null;
    }

    private void StopCheckLoading()
    {
        checkRoutine?.Stop();
        checkRoutine = null;
    }

    /// <summary>
    /// Places what has loaded: the model object at the first completion, each part not yet placed,
    /// the controller when it or the bones changed; then the callbacks, and last the parked loaders go.
    /// </summary>
    private void OnAllLoadersCompleted()
    {
        if (isDisposed) return;
        var first = !EngineObject.IsAlive(modelGO);
        if (first) modelGO = CreateModelObject();
        var partCallbacks = new List<(string Type, bool Ok, Action<string, bool> Callback)>();
        var anyPartLoaded = PlaceParts(first, partCallbacks);
        if (animLoader is not null && (first || anyPartLoaded || animNeedRebind))
        {
            animNeedRebind = false;
            ApplyController();
        }
        if (first) modelGO!.GetComponent<ModelAux>()!.Init(ID);
        StopCheckLoading();
        foreach (var (type, ok, callback) in partCallbacks) callback(type, ok);
        CallPendingChangeCallbacks(true);
        var load = loadCallback;
        loadCallback = null;
        load?.Invoke(ID, true);
        var parts = partsLoadCallback;
        partsLoadCallback = null;
        parts?.Invoke(true);
        ReleaseOldLoaders();
    }

    private SceneObject CreateModelObject()
    {
        var root = RootNodeManager.Instance?.GetNode(NodeType.Loader);
        var model = avatarLoader?.GetClone(root);
        if (model is null)
        {
            model = new SceneObject(LoadFailedName + TemplatePath);
            model.Transform.SetParent(root, keepWorldPose: false);
        }
        else model.Name = TemplatePath;
        model.GetOrAddComponent<ModelAux>();
        model.SetActive(ShowOnLoaded);
        return model;
    }

    /// <summary>
    /// Places every part not placed yet. A part whose template did not load is given up: the part it
    /// replaced is put back as it was, and its callback is told it failed.
    /// </summary>
    private bool PlaceParts(bool first, List<(string, bool, Action<string, bool>)> callbacks)
    {
        var anyLoaded = false;
        foreach (var (type, part) in partLoadStates.ToArray())
        {
            if (part.IsLoaded || !part.IsLoadComplete) continue;
            var ok = part.HasTemplate;
            if (part.TakeCallback() is { } callback) callbacks.Add((type, ok, callback));
            if (ok) PlacePart(part, first);
            else GiveUpPart(type, part);
            anyLoaded |= ok;
        }
        return anyLoaded;
    }

    private void PlacePart(PartLoadState part, bool first)
    {
        part.IsLoaded = true;
        var root = modelGO!.Transform;
        var parent = part.ParentPath.Length == 0 ? root : root.Find(part.ParentPath) ?? FindDepthFirst(root, part.ParentPath) ?? root;
        if (part.Place(parent) is { } clone && !first) modelGO.GetComponent<ModelAux>()?.OnPartLoaded(clone);
    }

    private void GiveUpPart(string type, PartLoadState part)
    {
        var previous = part.Previous;
        part.Previous = null;
        part.DoDispose();
        if (previous is null) partLoadStates.Remove(type);
        else partLoadStates[type] = previous;
    }

    /// <summary>The first node of that name, the root included, children in order.</summary>
    private static Transform? FindDepthFirst(Transform node, string name)
    {
        if (node.SceneObject.Name == name) return node;
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (FindDepthFirst(node.GetChild(i), name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Keeps a replaced loader referenced, once, until the next completion.</summary>
    private void Park(string key, BaseLoader? loader)
    {
        if (loader is null) return;
        if (!oldLoaders.TryGetValue(key, out var parked)) oldLoaders[key] = parked = [];
        if (!parked.Contains(loader)) parked.Add(loader);
        else LoaderFactory.ReleaseLoader(loader);
    }

    private void ReleaseOldLoaders()
    {
        foreach (var loader in oldLoaders.Values.SelectMany(list => list)) LoaderFactory.ReleaseLoader(loader);
        oldLoaders.Clear();
    }
}
