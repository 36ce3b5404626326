using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.BattleNum;

/// <summary>
/// The window manager's pools of damage and skill numbers. Numbers are parked per template and
/// handed out again, so a running battle neither clones nor destroys them; each template is loaded
/// once per pool life. <see cref="Current"/> is the window manager's, while it lives.
/// </summary>
public sealed class BattleNumberPools(Func<Transform?> numberRoot)
{
    private static readonly EngineSlot<BattleNumberPools?> current = new(() => null);

    /// <summary>The pools of this engine's window manager; null while there is none.</summary>
    public static BattleNumberPools? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    private readonly Dictionary<string, Stack<SceneObject>> battleNumDict = [];
    private readonly Stack<SceneObject> battleNumInstances = new();
    private readonly Dictionary<string, FileLoader> battleNumberLoaders = [];
    private readonly HashSet<string> unloadableBattleNumbers = [];

    /// <summary>Every number object cloned through the pools and not yet cleared, parked or in use.</summary>
    public int BattleNumberInstanceCount => battleNumInstances.Count;

    /// <summary>The parked numbers of a template.</summary>
    public int ParkedBattleNumberCount(string prefabPath) => battleNumDict.TryGetValue(prefabPath, out var stack) ? stack.Count : 0;

    /// <summary>
    /// Hands a number object of the template to <paramref name="callback"/> at once: a parked one as
    /// it was parked (inactive, scale zero: the receiver restores it), else a new clone under
    /// <paramref name="parent"/> (the number root without one). A template that cannot be loaded or
    /// cloned logs one error line and calls nothing back.
    /// </summary>
    public void GetBattleNumber(string prefabPath, Action<SceneObject> callback, SceneObject? parent)
    {
        var num = TakeParkedBattleNumber(prefabPath) ?? CloneBattleNumber(prefabPath, parent);
        if (num is null) return;
        num.Transform.SetAsLastSibling();
        callback(num);
    }

    /// <summary>Parks a number object: scaled to zero and deactivated where it stands; one parked already stays parked once.</summary>
    public void GiveBattleNumber(string prefabPath, SceneObject? num)
    {
        if (!EngineObject.IsAlive(num)) return;
        num!.Transform.LocalScale = System.Numerics.Vector3.Zero;
        if (!battleNumDict.TryGetValue(prefabPath, out var stack)) battleNumDict[prefabPath] = stack = new Stack<SceneObject>();
        // A number given back twice (a script clears it again) is parked once, or two requests would share it.
        if (stack.Contains(num)) return;
        num.SetActive(false);
        stack.Push(num);
    }

    /// <summary>Takes that parked number out of its template's stack; a number that is not parked there changes nothing.</summary>
    public void DestroyBattleNumber(string prefabPath, SceneObject? num)
    {
        if (num is null || !battleNumDict.TryGetValue(prefabPath, out var stack) || !stack.Contains(num)) return;
        var kept = stack.Where(parked => parked != num).Reverse().ToArray();
        stack.Clear();
        foreach (var parked in kept) stack.Push(parked);
        if (stack.Count == 0) battleNumDict.Remove(prefabPath);
    }

    /// <summary>Forgets the parked numbers of one template; they stay in the scene and among the instances.</summary>
    public void ClearBattleStackByType(string? prefabPath)
    {
        if (prefabPath is not null) battleNumDict.Remove(prefabPath);
    }

    /// <summary>Releases the number templates and forgets every number; no object is destroyed.</summary>
    public void ClearAllBattleNumber()
    {
        foreach (var loader in battleNumberLoaders.Values)
        {
            if (!loader.IsDisposed) LoaderFactory.ReleaseLoader(loader, false);
        }
        battleNumberLoaders.Clear();
        unloadableBattleNumbers.Clear();
        battleNumInstances.Clear();
        battleNumDict.Clear();
    }

    /// <summary>Destroys every number made through the pools, parked or in use; the templates stay loaded.</summary>
    public void ClearAllBattleNumberInstance()
    {
        foreach (var num in battleNumInstances) EngineObject.Destroy(num);
        battleNumInstances.Clear();
        battleNumDict.Clear();
    }

    private SceneObject? TakeParkedBattleNumber(string prefabPath)
    {
        if (!battleNumDict.TryGetValue(prefabPath, out var stack)) return null;
        while (stack.TryPop(out var parked))
        {
            if (EngineObject.IsAlive(parked)) return parked;
        }
        return null;
    }

    private SceneObject? CloneBattleNumber(string prefabPath, SceneObject? parent)
    {
        if (BattleNumberTemplate(prefabPath)?.GetClone() is not { } clone)
        {
            ReportUnloadableBattleNumber(prefabPath);
            return null;
        }
        battleNumInstances.Push(clone);
        var under = EngineObject.IsAlive(parent) ? parent!.Transform : numberRoot();
        clone.Transform.SetParent(under, keepWorldPose: true);
        return clone;
    }

    private FileLoader? BattleNumberTemplate(string prefabPath)
    {
        if (battleNumberLoaders.TryGetValue(prefabPath, out var known)) return known;
        var loader = LoaderFactory.LoadFile(prefabPath, LoaderMode.Sync);
        if (loader is null || !loader.IsSuccess)
        {
            LoaderFactory.ReleaseLoader(loader);
            return null;
        }
        return battleNumberLoaders[prefabPath] = loader;
    }

    private void ReportUnloadableBattleNumber(string prefabPath)
    {
        if (unloadableBattleNumbers.Add(prefabPath)) EngineLog.Error($"Battle number template {prefabPath} cannot be loaded or cloned; no number is shown");
    }
}
