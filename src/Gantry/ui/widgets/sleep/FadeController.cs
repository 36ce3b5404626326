using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Sleep;

/// <summary>
/// Fades the view through the post-exposure of its object's colour adjustments: the fade position
/// (0..1) goes through <see cref="curve"/> to the exposure. An in or out-in fade deactivates the
/// object when it ends, if <see cref="disableOnFinish"/>. Game time, scaled clock.
/// </summary>
[StoredType("FadeController")]
[LuaExport(MarkedOnly = true)]
public sealed class FadeController : Behaviour
{
    private ColorAdjustments? _colorAdjust;
    private float _duration = 1f;
    private float _delay;
    private float _ratioOut;
    private float _ratioIn;
    private float _startTimeInOut;

    [Stored("curve")]
    public AnimationCurve? curve { get; set; }

    [Stored("disableOnFinish")]
    public bool disableOnFinish { get; set; } = true;

    public FadeState State { get; private set; }

    /// <summary>How far the fade's time has run, 0..1.</summary>
    public float Progress01 { get; private set; }

    public ColorAdjustments? Effect => _colorAdjust;

    [LuaMember]
    public void PlayIn(float duration, float delay) => Begin(FadeState.In, duration, delay, 0, 0);

    [LuaMember]
    public void PlayOut(float duration, float delay) => Begin(FadeState.Out, duration, delay, 0, 0);

    /// <summary>Rises over the first <paramref name="ratioOut"/> of the time, holds, and falls over the last <paramref name="ratioIn"/>.</summary>
    [LuaMember]
    public void PlayOutIn(float duration, float delay, float ratioOut, float ratioIn) => Begin(FadeState.OutIn, duration, delay, ratioOut, ratioIn);

    [LuaMember]
    public void Stop() => SceneObject.SetActive(false);

    protected override void Awake()
    {
        var profile = ProfileVolume.Of(SceneObject);
        _colorAdjust = profile.TryGet<ColorAdjustments>(out var existing) ? existing : profile.Add<ColorAdjustments>();
    }

    protected override void OnEnable()
    {
        if (_colorAdjust is not null) _colorAdjust.PostExposure.OverrideState = true;
    }

    protected override void OnDisable()
    {
        if (_colorAdjust is not null) _colorAdjust.PostExposure.OverrideState = false;
    }

    protected override void Update() => Step();

    private void Begin(FadeState state, float duration, float delay, float ratioOut, float ratioIn)
    {
        (_duration, _delay, _ratioOut, _ratioIn, State) = (duration, delay, ratioOut, ratioIn, state);
        if (state != FadeState.Idle)
        {
            SceneObject.SetActive(true);
            _startTimeInOut = Time.Elapsed;
        }
        Step();
    }

    private void Step()
    {
        if (State == FadeState.Idle) return;
        var p = _duration <= 0 ? 1 : Math.Clamp((Time.Elapsed - _startTimeInOut - _delay) / _duration, 0, 1);
        Progress01 = p;
        if (_colorAdjust is not null) _colorAdjust.PostExposure.Value = curve?.Evaluate(Position(p)) ?? 0;
        if (p < 1) return;
        var ended = State;
        State = FadeState.Idle;
        if (ended is FadeState.In or FadeState.OutIn && disableOnFinish) SceneObject.SetActive(false);
    }

    private float Position(float p) => State switch
    {
        FadeState.In => 1 - p,
        FadeState.Out => p,
        _ when p <= _ratioOut => _ratioOut > 0 ? p / _ratioOut : 1,
        _ when p > 1 - _ratioIn => 1 - (p + _ratioIn - 1) / _ratioIn,
        _ => 1,
    };
}
