using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Sleep;

/// <summary>
/// Drives the blink-eye post-processing effect of its object's volume: blends it in over
/// <see cref="durationIn"/>, loops it on <see cref="curve"/> (run back and forth) and, after
/// <see cref="PlayOut"/>, blends it out over <see cref="durationOut"/>, then calls the finish
/// callback once and goes idle. Game time, scaled clock.
/// </summary>
[StoredType("SleepModeBlinkEye")]
[LuaExport(MarkedOnly = true)]
public sealed class SleepModeBlinkEye : Behaviour
{
    private AnimationCurve curve = new([]);
    private BlinkEye? _blinkEye;
    private float _startTimeInOut;

    /// <summary>The looping shape of the progress; it always runs back and forth past its keys.</summary>
    [Stored("curve")]
    public AnimationCurve? Curve
    {
        get => curve;
        set => curve = new AnimationCurve(value?.Keys ?? [], CurveWrap.PingPong, CurveWrap.PingPong);
    }

    [Stored("durationIn")]
    public float durationIn { get; set; } = 1f;

    [Stored("durationOut")]
    public float durationOut { get; set; } = 1f;

    [Stored("destroyOnFinish")]
    public bool destroyOnFinish { get; set; }

    public Action? finishCallback { get; set; }

    public SleepModeSate State { get; private set; } = SleepModeSate.In;

    public float Progress { get; private set; }

    public BlinkEye? Effect => _blinkEye;

    [LuaMember]
    public void PlayIn() => SetState(SleepModeSate.In);

    /// <summary>Starts the blend-out; <paramref name="finish"/> runs once when it ends.</summary>
    [LuaMember]
    public void PlayOut(Action? finish)
    {
        finishCallback = finish;
        SetState(SleepModeSate.Out);
    }

    protected override void Awake()
    {
        var profile = ProfileVolume.Of(SceneObject);
        _blinkEye = profile.TryGet<BlinkEye>(out var existing) ? existing : profile.Add<BlinkEye>(overrides: false);
        Curve = curve;
    }

    protected override void OnEnable()
    {
        _blinkEye?.SetAllOverridesTo(true);
        SetState(SleepModeSate.In);
    }

    protected override void OnDisable() => _blinkEye?.SetAllOverridesTo(false);

    protected override void Update()
    {
        if (State == SleepModeSate.Idle) return;
        var now = Time.Elapsed;
        var shape = curve.Evaluate(now);
        Progress = State switch
        {
            SleepModeSate.In => shape * Blend(now, durationIn),
            SleepModeSate.Out => shape * (1 - Blend(now, durationOut)),
            _ => shape,
        };
        if (_blinkEye is not null) _blinkEye.Progress.Value = Progress;
        if (State == SleepModeSate.In && Blend(now, durationIn) >= 1) State = SleepModeSate.Loop;
        else if (State == SleepModeSate.Out && Blend(now, durationOut) >= 1) Finish();
    }

    // How far the current blend is; a duration of 0 or less is done at once.
    private float Blend(float now, float duration) => duration <= 0 ? 1 : Math.Clamp((now - _startTimeInOut) / duration, 0, 1);

    private void Finish()
    {
        State = SleepModeSate.Idle;
        if (destroyOnFinish) Destroy(this);
        var callback = finishCallback;
        finishCallback = null;
        callback?.Invoke();
    }

    private void SetState(SleepModeSate state)
    {
        State = state;
        _startTimeInOut = Time.Elapsed;
        if (state == SleepModeSate.In) Progress = 0;
    }
}
