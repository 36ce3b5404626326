using System.Numerics;
using Gantry.Engine.UI.Events;
using Gantry.Lua;
using Gantry.Runtime;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.Util.Components;

/// <summary>
/// Reads the gyroscope once a frame and hands the rate to its listeners. The hardware is on while
/// anyone listens and stays on for <see cref="offDelay"/> seconds after the last one leaves, so a
/// screen that swaps its rotators does not toggle it. The desktop has no gyroscope: its rate is zero.
/// </summary>
[LuaExport]
public sealed class GyroManager : MonoSingleton<GyroManager>
{
    private readonly List<IGyroListener> _registered = [];
    private Vector3 _rotationRate;
    // Real time of the pending switch-off, null when none is pending.
    private float? _offTime;
    private bool _hardwareOnCache;
    private float _offDelay = 10;

    /// <summary>Seconds the hardware stays on after the last listener leaves. Not NaN: that switch-off would never come due.</summary>
    public float offDelay
    {
        get => _offDelay;
        set => _offDelay = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "the gyroscope's off delay must be a number") : value;
    }

    public bool _hardwareOn => _hardwareOnCache;

    [LuaHide]
    public Vector3 RotationRate => _rotationRate;

    [LuaName("_Register")]
    public void Register(IGyroListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_registered.Contains(listener)) _registered.Add(listener);
        UpdateHardwareState();
    }

    public void Unregister(IGyroListener listener)
    {
        _registered.Remove(listener);
        UpdateHardwareState();
    }

    public void UnregisterAll()
    {
        _registered.Clear();
        UpdateHardwareState();
    }

    public void SetInterval(float interval) => Input.GyroUpdateInterval = interval;

    public void PauseAllGyroRotator(bool resetRot)
    {
        foreach (var listener in _registered.ToArray()) listener.PauseSelf(resetRot);
    }

    public void UnPauseAllGyroRotator()
    {
        foreach (var listener in _registered.ToArray()) listener.UnPauseSelf();
    }

    protected override void Update()
    {
        _rotationRate = Input.GyroRotationRate;
        // A copy: a listener may leave while it is told.
        foreach (var listener in _registered.ToArray()) listener.OnUpdateRotationRate(_rotationRate);
        if (_offTime is { } offAt && Time.RealtimeSinceStartup >= offAt)
        {
            _offTime = null;
            SwitchHardware(false);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _registered.Clear();
        _offTime = null;
        SwitchHardware(false);
    }

    private void UpdateHardwareState()
    {
        if (_registered.Count > 0)
        {
            _offTime = null;
            SwitchHardware(true);
        }
        else
        {
            _offTime = Time.RealtimeSinceStartup + offDelay;
        }
    }

    private void SwitchHardware(bool on)
    {
        if (_hardwareOnCache == on) return;
        _hardwareOnCache = on;
        Input.GyroEnabled = on;
    }
}
