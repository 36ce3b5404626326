using Gantry.Engine.Core;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Render.Volumes;

/// <summary>
/// Named global volumes, each on its own child of "_GlobalVolumeManager" under the Other root,
/// that scripts create, fade and fill with profiles loaded by path. A name that is empty or not
/// known is reported and the call gives false (or nil).
/// </summary>
[LuaExport]
public sealed class GlobalVolumeManager : DestroyableSingleton<GlobalVolumeManager>
{
    public const string RootName = "_GlobalVolumeManager";

    private readonly Dictionary<string, Volume> _volumes = new(StringComparer.Ordinal);
    private Transform? _root;

    public Transform root
    {
        get
        {
            if (_root is not null && EngineObject.IsAlive(_root)) return _root;
            var made = new SceneObject(RootName);
            made.Transform.SetParent(RootNodeManager.Instance?.GetNode(NodeType.Other), keepWorldPose: false);
            return _root = made.Transform;
        }
    }

    /// <summary>Makes the named volume (replacing one of that name) with that priority; nil for an empty name.</summary>
    public Volume? CreateVolume(string? name, int priority)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Warning("A global volume needs a name");
            return null;
        }
        DestroyVolume(name, quiet: true);
        var owner = new SceneObject(name);
        owner.Transform.SetParent(root, keepWorldPose: false);
        var volume = owner.AddComponent<Volume>();
        volume.Priority = priority;
        return _volumes[name] = volume;
    }

    public bool DestroyVolume(string? name) => DestroyVolume(name, quiet: false);

    public Volume? GetVolume(string? name) => Find(name);

    /// <summary>Fades the named volume in or out over <paramref name="duration"/> seconds (at once for 0 or less).</summary>
    public bool SetVolumeActive(string? name, bool active, float duration)
    {
        if (Find(name) is not { } volume) return false;
        PostProcessUtils.SetVolumeActive(volume.Transform, active, duration);
        return true;
    }

    /// <summary>Loads the profile as the named volume's own; false for an unknown name or a profile that did not load.</summary>
    public bool LoadProfile(string? name, string? profilePath) => Find(name) is { } volume && PostProcessUtils.LoadVolumeProfile(volume, profilePath);

    public bool UnloadProfile(string? name, string? profilePath)
    {
        if (Find(name) is not { } volume) return false;
        PostProcessUtils.UnloadVolumeProfile(volume, profilePath);
        return true;
    }

    /// <summary>Forgets every volume; their objects stay in the scene.</summary>
    public override void Destroy()
    {
        _volumes.Clear();
        _root = null;
    }

    private bool DestroyVolume(string? name, bool quiet)
    {
        if (Find(name, quiet) is not { } volume) return false;
        _volumes.Remove(name!);
        EngineObject.DestroyNow(volume.SceneObject);
        return true;
    }

    private Volume? Find(string? name, bool quiet = false)
    {
        if (!string.IsNullOrEmpty(name) && _volumes.TryGetValue(name, out var volume))
        {
            if (EngineObject.IsAlive(volume)) return volume;
            _volumes.Remove(name);
        }
        if (!quiet) EngineLog.Warning($"No global volume named \"{name}\"");
        return null;
    }
}
