using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.VirtualCameras;
using Gantry.Runtime;

namespace Gantry.Cameras.Virtual;

/// <summary>
/// Holds the engine's blend-override hook and asks a chain of overriders for every blend a brain
/// starts: by priority for the pair, highest first, equal priorities in registration order. The
/// first that answers wins; when none does, the brain's own blend stands. An overrider that fails
/// is logged and passed over.
/// </summary>
public sealed class VirtualCameraCustomBlendManager : DestroyableSingleton<VirtualCameraCustomBlendManager>
{
    private readonly List<ICustomBlendOverrider> _overriders = [];
    private readonly List<ICustomBlendOverrider> _sortedOverriders = [];
    private readonly List<int> _sortedPriorities = [];
    private VirtualCameraSystem? _system;

    /// <summary>Appends the overrider; one already registered moves behind the others.</summary>
    public void RegisterCustomBlendOverrider(ICustomBlendOverrider? blendOverrider)
    {
        if (blendOverrider is null) return;
        _overriders.Remove(blendOverrider);
        _overriders.Add(blendOverrider);
    }

    public void UnregisterCustomBlendOverrider(ICustomBlendOverrider? blendOverrider)
    {
        if (blendOverrider is not null) _overriders.Remove(blendOverrider);
    }

    public override void Destroy()
    {
        if (_system is { } system && system.BlendOverride == BlendOverride) system.BlendOverride = null;
        _system = null;
        _overriders.Clear();
        ClearInstance();
    }

    protected override void OnCreated()
    {
        if (FrameLoop.Current is not { } loop) return;
        _system = VirtualCameraSystem.For(loop);
        _system.BlendOverride = BlendOverride;
    }

    private BlendDefinition BlendOverride(VirtualCameraBase fromVcam, VirtualCameraBase toVcam, BlendDefinition defaultBlend, VirtualCameraBrain owner)
    {
        Sort(fromVcam, toVcam);
        foreach (var overrider in _sortedOverriders)
        {
            try
            {
                if (overrider.TryOverrideBlend(fromVcam, toVcam, defaultBlend, owner, out var overridden)) return overridden;
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, owner);
            }
        }
        return defaultBlend;
    }

    private void Sort(VirtualCameraBase fromVcam, VirtualCameraBase toVcam)
    {
        _sortedOverriders.Clear();
        _sortedPriorities.Clear();
        foreach (var overrider in _overriders)
        {
            var priority = overrider.GetBlendPriorityByCameras(fromVcam, toVcam);
            var at = _sortedPriorities.FindIndex(p => p < priority);
            if (at < 0) at = _sortedPriorities.Count;
            _sortedOverriders.Insert(at, overrider);
            _sortedPriorities.Insert(at, priority);
        }
    }
}
