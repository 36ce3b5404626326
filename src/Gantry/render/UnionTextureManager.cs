using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Render;

/// <summary>
/// The screen-texture registry: per feature class and camera, each requesting scene object's
/// setting. The answer is the setting of the newest requester still alive; dead requesters met on
/// the way to it are dropped.
/// </summary>
[LuaExport]
public sealed class UnionTextureManager : NonMonoDestroyableSingleton<UnionTextureManager>
{
    private readonly Dictionary<Type, Dictionary<Camera, RegisterData>> _registered = [];

    public UnionTextureManager() => Init();

    public void Init()
    {
        _registered.Clear();
        foreach (var feature in UnionTextureConst.featureTypeDict.Values) _registered.TryAdd(feature, []);
    }

    public override void Destroy()
    {
    }

    /// <summary>Stores (or, with no setting, removes) the owner's setting for the kind's feature on a camera; no camera does nothing.</summary>
    public void RegisterTexture(SceneObject owner, UnionTextureConst.TextureType textureType, Camera? camera, VurnRenderPassSetting? setting)
    {
        if (GetFeatureType(textureType) is { } feature) RegisterFeatureSetting(owner, feature, camera, setting);
    }

    public bool UnregisterTexture(SceneObject owner, UnionTextureConst.TextureType textureType, Camera? camera)
    {
        RegisterTexture(owner, textureType, camera, null);
        return true;
    }

    /// <summary>The same for a feature class that no texture kind names (the glitch copy).</summary>
    public void RegisterFeatureSetting(SceneObject owner, Type featureClass, Camera? camera, VurnRenderPassSetting? setting)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (camera is null || GetRegisterData(featureClass, camera, createIfNotExist: true) is not { } data) return;
        var stored = data.goSettings.GetValueOrDefault(owner);
        if (ReferenceEquals(stored, setting)) return;
        data.goList.Remove(owner);
        if (setting is null) data.goSettings.Remove(owner);
        else
        {
            data.goSettings[owner] = setting;
            data.goList.Add(owner);
        }
        data.Recompute();
    }

    /// <summary>The answer for a feature class and camera, or null when that pair was never registered.</summary>
    public VurnRenderPassSetting? GetFeatureSetting(Type featureClass, Camera camera)
    {
        if (GetRegisterData(featureClass, camera, createIfNotExist: false) is not { } data) return null;
        // A winner destroyed without unregistering would keep its pass running until the next registration.
        if (data.currentOwner is { } winner && !EngineObject.IsAlive(winner)) data.Recompute();
        return data.currentSetting;
    }

    public static Type? GetFeatureType(UnionTextureConst.TextureType textureType) => UnionTextureConst.featureTypeDict.GetValueOrDefault(textureType);

    public RegisterData? GetRegisterData(UnionTextureConst.TextureType textureType, Camera camera, bool createIfNotExist) =>
        GetFeatureType(textureType) is { } feature ? GetRegisterData(feature, camera, createIfNotExist) : null;

    public RegisterData? GetRegisterData(Type featureClass, Camera camera, bool createIfNotExist)
    {
        if (!_registered.TryGetValue(featureClass, out var cameras))
        {
            if (!createIfNotExist) return null;
            _registered[featureClass] = cameras = [];
        }
        if (!cameras.TryGetValue(camera, out var data) && createIfNotExist) cameras[camera] = data = new RegisterData();
        return data;
    }

    public sealed class RegisterData
    {
        public readonly Dictionary<SceneObject, VurnRenderPassSetting> goSettings = [];
        public readonly List<SceneObject> goList = [];
        public VurnRenderPassSetting? currentSetting;
        internal SceneObject? currentOwner;
        private readonly List<SceneObject> _removeCache = [];

        // From the newest registration back: the first live requester answers; dead ones met first are dropped.
        internal void Recompute()
        {
            currentSetting = null;
            currentOwner = null;
            _removeCache.Clear();
            for (var i = goList.Count - 1; i >= 0; i--)
            {
                var owner = goList[i];
                if (EngineObject.IsAlive(owner))
                {
                    currentSetting = goSettings[owner];
                    currentOwner = owner;
                    break;
                }
                _removeCache.Add(owner);
            }
            foreach (var dead in _removeCache)
            {
                goSettings.Remove(dead);
                goList.Remove(dead);
            }
        }
    }
}
