using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Render.Volumes;

/// <summary>
/// Hands the engine's volume-component switch events to the callback registered for the
/// component's exact kind. The fast volume fog is registered from the start, so a fog that is on
/// keeps the main camera's depth texture asked for.
/// </summary>
[LuaExport]
public sealed class VolumeExtensionManager : DestroyableSingleton<VolumeExtensionManager>
{
    private readonly Dictionary<Type, Action<VolumeComponent, bool>> _callbacks = [];
    private readonly ConditionalWeakTable<VolumeComponent, DepthOwner> _depthOwners = [];
    private readonly Action<VolumeComponent> _onEnabled;
    private readonly Action<VolumeComponent> _onDisabled;

    public VolumeExtensionManager()
    {
        _onEnabled = component => TryExecuteCallbackOnComponent(component, true);
        _onDisabled = component => TryExecuteCallbackOnComponent(component, false);
        _callbacks[typeof(FastVolumeFog)] = OnFastVolumeFogChanged;
    }

    /// <summary>Makes the manager; start-up calls it once the world, and so its first scene, is there.</summary>
    public static void Init() => _ = Instance;

    public void TryExecuteCallbackOnComponent(VolumeComponent component, bool enabled)
    {
        if (_callbacks.TryGetValue(component.GetType(), out var callback)) callback(component, enabled);
    }

    public override void Destroy()
    {
        VolumeComponentEvents.ComponentEnabled -= _onEnabled;
        VolumeComponentEvents.ComponentDisabled -= _onDisabled;
    }

    protected override void OnCreated()
    {
        VolumeComponentEvents.ComponentEnabled += _onEnabled;
        VolumeComponentEvents.ComponentDisabled += _onDisabled;
    }

    private void OnFastVolumeFogChanged(VolumeComponent fog, bool enabled)
    {
        EngineLog.Info(string.Format("OnFastVolumeFogChanged {0}", enabled));
        if (DepthRegisterManager.Instance is not { } depth) return;
        var owner = _depthOwners.GetValue(fog, static _ => new DepthOwner());
        if (enabled) depth.Register(owner);
        else depth.UnRegister(owner);
    }

    /// <summary>Stands for one fog component among the depth texture's owners.</summary>
    private sealed class DepthOwner : EngineObject;
}
