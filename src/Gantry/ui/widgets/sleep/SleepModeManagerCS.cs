using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.UI.Widgets.Sleep;

/// <summary>
/// The sleep-mode overlay that scripts create and drive: it loads "Misc/SleepMode/SleepMode.prefab"
/// once under the Other root node, plays its blink-eye in and loops it until <see cref="Stop"/>
/// blends it out, deactivates it and calls the stop callback. After <see cref="Destroy"/> a later
/// <see cref="Play"/> loads the overlay again.
/// </summary>
[LuaExport]
public sealed class SleepModeManagerCS
{
    public const string prefabPath = "Misc/SleepMode/SleepMode.prefab";

    private SceneObject? _go;
    private SleepModeBlinkEye? _blinkEye;
    private Action? stopCallback;
    private bool _inited;

    /// <summary>The overlay object while it is loaded.</summary>
    public SceneObject? Overlay => _go;

    /// <summary>The blink-eye's blend-in time; 0 without one, and a write without one is ignored.</summary>
    public float blendInDuration
    {
        get => _blinkEye?.durationIn ?? 0f;
        set
        {
            if (_blinkEye is not null) _blinkEye.durationIn = value;
        }
    }

    public float blendOutDuration
    {
        get => _blinkEye?.durationOut ?? 0f;
        set
        {
            if (_blinkEye is not null) _blinkEye.durationOut = value;
        }
    }

    /// <summary>Loads the overlay unless it is loaded; keeps <paramref name="callback"/> for the end of a stop.</summary>
    public void Init(Action? callback)
    {
        if (_go is null && GameObjectLoadManager.Instance?.Instantiate(prefabPath, forceDeactive: true, NodeType.Other) is { } overlay)
        {
            _go = overlay;
            _blinkEye = overlay.GetOrAddComponent<SleepModeBlinkEye>();
        }
        _inited = _blinkEye is not null;
        stopCallback = callback;
    }

    public void Play()
    {
        if (!_inited) Init(null);
        if (!_inited) return;
        _go!.SetActive(true);
        _blinkEye!.PlayIn();
    }

    public void Stop()
    {
        if (!_inited) return;
        _blinkEye!.PlayOut(() =>
        {
            _go?.SetActive(false);
            stopCallback?.Invoke();
        });
    }

    /// <summary>Releases the overlay; the manager is no longer initialised, so the next play loads anew.</summary>
    public void Destroy()
    {
        GameObjectLoadManager.Instance?.Destroy(_go);
        _go = null;
        _blinkEye = null;
        _inited = false;
    }

    public void SetLayer(int layer) => _go.SetLayerRecursively(layer);
}
