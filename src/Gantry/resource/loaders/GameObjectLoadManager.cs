using Gantry.Config;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Turns a template path into a live clone in one synchronous call and remembers which file loader
/// each clone came from: each clone holds one reference on it, given back when the clone is
/// destroyed through <see cref="Destroy(SceneObject?)"/>. Torn down just before the loader factory,
/// so every reference is back when the factory disposes of its loaders.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class GameObjectLoadManager : DestroyableSingleton<GameObjectLoadManager>
{
    public const string TemplateExt = ".prefab";
    public const string DeactiveRootName = "_AlwaysDeactive";

    private readonly Dictionary<SceneObject, FileLoader> _loaderDict = [];
    private readonly List<SceneObject> _gameObjects = [];
    private readonly Transform? _defaultRoot;
    private readonly SceneObject _deactiveRoot;

    public GameObjectLoadManager()
    {
        _defaultRoot = RootNodeManager.Instance?.GetNode(NodeType.Loader);
        _deactiveRoot = new SceneObject(DeactiveRootName);
        _deactiveRoot.SetActive(false);
        _deactiveRoot.Transform.SetParent(_defaultRoot, keepWorldPose: false);
    }

    /// <summary>Torn down right before the loader factory.</summary>
    public override int destroyQueue => DestroyQueue.Loader - 1;

    /// <summary>Clones made and not yet given back.</summary>
    public int Count => _loaderDict.Count;

    /// <summary>The path lower-cased, with ".prefab" appended unless it ends in it or names a model file (".gltf", ".glb"), whose skinned models load as templates.</summary>
    public static string NormalizePath(string path)
    {
        var lower = path.ToLowerInvariant();
        return IsTemplateFile(lower) ? lower : lower + TemplateExt;
    }

    /// <summary>Whether the path ends, in any letter case, in ".prefab" or a model file's extension.</summary>
    public static bool IsTemplateFile(string path) => TemplateExts.Any(ext => path.EndsWith(ext, StringComparison.OrdinalIgnoreCase));

    private static readonly string[] TemplateExts = [TemplateExt, ".gltf", ".glb"];

    /// <summary>
    /// A new clone of the template at <paramref name="path"/> under <paramref name="parent"/> (the
    /// Loader root node when null), or null when it does not load or is no template. With
    /// <paramref name="forceDeactive"/> the clone is made inactive and is never active while it is made.
    /// </summary>
    [LuaMember]
    public SceneObject? Instantiate(string? path, bool forceDeactive = false, Transform? parent = null)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var loader = LoaderFactory.LoadFile(NormalizePath(path), LoaderMode.Sync);
        if (loader is null) return null;
        if (!loader.IsSuccess)
        {
            LoaderFactory.ReleaseLoader(loader);
            return null;
        }
        parent ??= _defaultRoot;
        var clone = forceDeactive ? InactiveClone(loader, parent) : loader.GetClone(parent);
        if (clone is null)
        {
            LoaderFactory.ReleaseLoader(loader);
            return null;
        }
        _loaderDict[clone] = loader;
        return clone;
    }

    /// <summary>The same under the root node of <paramref name="rootType"/>.</summary>
    [LuaMember]
    public SceneObject? Instantiate(string? path, bool forceDeactive, NodeType rootType) =>
        Instantiate(path, forceDeactive, RootNodeManager.Instance?.GetNode(rootType));

    /// <summary>
    /// Destroys a clone the manager made (once the frame's updates are over; deactivated first unless
    /// <see cref="GantryUtils.useImmediateDestory"/>) and gives its loader reference back; anything
    /// else is left alone.
    /// </summary>
    [LuaMember]
    public void Destroy(SceneObject? go)
    {
        if (go is null || CoreRunner.isQuitApplication || !_loaderDict.Remove(go, out var loader)) return;
        if (!GantryUtils.useImmediateDestory && EngineObject.IsAlive(go)) go.SetActive(false);
        GantryUtils.Destroy(go);
        LoaderFactory.ReleaseLoader(loader);
    }

    /// <summary>Gives back the reference of every recorded clone and forgets them; the clones stay in the scene.</summary>
    [LuaMember]
    public void DestroyAll()
    {
        foreach (var loader in _loaderDict.Values) LoaderFactory.ReleaseLoader(loader);
        _loaderDict.Clear();
    }

    /// <summary>Gives back the references of recorded clones that were destroyed by other means.</summary>
    [LuaMember]
    public void CleanEmpty()
    {
        _gameObjects.AddRange(_loaderDict.Keys.Where(go => !EngineObject.IsAlive(go)));
        foreach (var go in _gameObjects) Destroy(go);
        _gameObjects.Clear();
    }

    public override void Destroy() => DestroyAll();

    private SceneObject? InactiveClone(FileLoader loader, Transform? parent)
    {
        var clone = loader.GetClone(_deactiveRoot.Transform);
        if (clone is null) return null;
        clone.SetActive(false);
        clone.Transform.SetParent(parent, keepWorldPose: false);
        return clone;
    }
}
