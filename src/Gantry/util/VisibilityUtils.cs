using Gantry.Config;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Util;

/// <summary>
/// Hides loaded scenes or single trees without unloading them, remembers exactly what it changed,
/// and puts it back on request. A root hidden again before its restore keeps its first record, so
/// one restore brings back the state from before the first hide.
/// </summary>
[LuaExport]
public sealed class VisibilityUtils : DestroyableSingleton<VisibilityUtils>
{
    private readonly Dictionary<GameScene, HideMethod> hiddenScenes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, HideMethod> hiddenRoots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, List<(SceneObject Target, int Layer)>> layerRecords = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, bool> activeRecords = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, List<(Behaviour Component, bool Enabled)>> componentRecords = new(ReferenceEqualityComparer.Instance);

    private static SceneWorld World => SceneWorld.RequireCurrent();

    public void HideScene(GameScene scene, HideMethod method)
    {
        hiddenScenes[scene] = method;
        foreach (var root in scene.GetRootObjects()) HideGameObject(root, method);
    }

    /// <summary>
    /// Restores every current root of the scene with its own recorded method; with
    /// <paramref name="clearOnly"/> only the scene's record is dropped and its roots stay hidden.
    /// </summary>
    public void RestoreScene(GameScene scene, bool clearOnly)
    {
        if (!hiddenScenes.Remove(scene) || clearOnly) return;
        foreach (var root in scene.GetRootObjects()) RestoreGameObject(root, false);
    }

    public void HideGameObject(SceneObject go, HideMethod method)
    {
        if (!hiddenRoots.TryAdd(go, method)) return;
        switch (method)
        {
            case HideMethod.Layer:
                var layers = new List<(SceneObject, int)>();
                MoveToHideLayer(go.Transform, layers);
                layerRecords[go] = layers;
                break;
            case HideMethod.Activation:
                activeRecords[go] = go.ActiveSelf;
                go.SetActive(false);
                break;
            case HideMethod.Component:
                componentRecords[go] = SwitchOffShowing(go);
                break;
        }
    }

    /// <summary>
    /// Puts back what the hide changed, by the method recorded for the root; with
    /// <paramref name="clearOnly"/> the records are forgotten and nothing in the scene changes.
    /// Objects destroyed meanwhile are skipped.
    /// </summary>
    public void RestoreGameObject(SceneObject go, bool clearOnly)
    {
        if (!hiddenRoots.Remove(go, out var method))
        {
            EngineLog.Error($"Cannot restore go if it is not hidden: {go.Name} (GameObject)");
            return;
        }

        switch (method)
        {
            case HideMethod.Layer when layerRecords.Remove(go, out var layers) && !clearOnly:
                foreach (var (target, layer) in layers.Where(entry => EngineObject.IsAlive(entry.Target))) target.Layer = layer;
                break;
            case HideMethod.Activation when activeRecords.Remove(go, out var active) && !clearOnly:
                if (EngineObject.IsAlive(go)) go.SetActive(active);
                break;
            case HideMethod.Component when componentRecords.Remove(go, out var components) && !clearOnly:
                foreach (var (component, enabled) in components.Where(entry => EngineObject.IsAlive(entry.Component))) component.Enabled = enabled;
                break;
        }
    }

    /// <summary>True when the object or one of its ancestors is a hidden root.</summary>
    public bool IsHideGameObject(SceneObject? go)
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            if (hiddenRoots.ContainsKey(t.SceneObject)) return true;
        }

        return false;
    }

    /// <summary>Forgets unloaded scenes and destroyed roots, changing nothing in the scene.</summary>
    public void ClearInvalid()
    {
        foreach (var scene in hiddenScenes.Keys.Where(scene => !scene.IsValid).ToList()) RestoreScene(scene, true);
        foreach (var root in hiddenRoots.Keys.Where(root => !EngineObject.IsAlive(root)).ToList()) RestoreGameObject(root, true);
    }

    /// <summary>Forgets every record without restoring anything.</summary>
    public void ClearAll()
    {
        hiddenScenes.Clear();
        hiddenRoots.Clear();
        layerRecords.Clear();
        activeRecords.Clear();
        componentRecords.Clear();
    }

    /// <summary>Makes a loaded scene the one new objects are created in; others are ignored.</summary>
    public void SetSceneActive(GameScene scene)
    {
        if (scene.IsValid) World.ActiveScene = scene;
    }

    public GameScene GetActiveScene() => World.ActiveScene;

    public bool IsSceneActive(GameScene scene) => ReferenceEquals(scene, World.ActiveScene);

    [LuaHide]
    public override void Destroy()
    {
    }

    private static void MoveToHideLayer(Transform node, List<(SceneObject, int)> layers)
    {
        layers.Add((node.SceneObject, node.SceneObject.Layer));
        node.SceneObject.Layer = GameConfig.HideLayer;
        foreach (var child in node.Children) MoveToHideLayer(child, layers);
    }

    // The kinds the engine has that show something or change the picture: renderers, then lights,
    // canvases and post-processing volumes, on objects that are active in the hierarchy; each keeps
    // its own enabled flag for the restore.
    private static List<(Behaviour, bool)> SwitchOffShowing(SceneObject go)
    {
        var showing = go.GetComponentsInChildren<Renderer>().Cast<Behaviour>()
            .Concat(go.GetComponentsInChildren<Light>())
            .Concat(go.GetComponentsInChildren<Canvas>())
            .Concat(go.GetComponentsInChildren<Volume>())
            .ToList();
        var records = showing.Select(component => (component, component.Enabled)).ToList();
        foreach (var component in showing) component.Enabled = false;
        return records;
    }
}
