using System.Collections;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>
/// A lazy effect player that also shows a progress on its effect: a float property of the first
/// active mesh renderer's material (<see cref="mateRateName"/>), set at once or run over a time.
/// Rates are shaped so that the middle moves fastest: acos((0.5 − rate) × 2) / π.
/// </summary>
[StoredType("RateEffectPlayer")]
[LuaExport]
public sealed class RateEffectPlayer : LazyEffectPlayer
{
    public const string DefaultRateName = "_Percent";

    private Material? effMate;
    private Routine? rateRoutine;

    /// <summary>The rate written last, or to be written when the next effect is adopted.</summary>
    public float nowRate { get; private set; } = 1;

    [Stored]
    public string mateRateName { get; set; } = DefaultRateName;

    /// <summary>The shaped rate for a progress of 0 to 1 (values outside are taken to the nearer end).</summary>
    public static float ShapeRate(float targetValue) => MathF.Acos((0.5f - Math.Clamp(targetValue, 0, 1)) * 2) / MathF.PI;

    /// <summary>Shows the progress <paramref name="targetValue"/> on property <paramref name="rateName"/>: at once for a cost time of 0 or less, else over that many seconds of game time.</summary>
    public void SetRate(float targetValue, float costTime, string? rateName = DefaultRateName)
    {
        var target = ShapeRate(targetValue);
        if (!string.IsNullOrEmpty(rateName)) mateRateName = rateName;
        StopRateRoutine();
        if (effMate is null || HeldEffect() is null)
        {
            nowRate = target;
            return;
        }
        if (costTime <= 0 || !IsActiveAndEnabled) WriteRate(target);
        else rateRoutine = StartRoutine(RunRate(target, costTime));
    }

    [LuaHide]
    public override void TurnOnEffController(EffectController? controller)
    {
        base.TurnOnEffController(controller);
        if (HeldEffect() is not { } held || held != controller) return;
        effMate = FirstRateMaterial(held);
        if (effMate is not null) WriteRate(nowRate);
    }

    protected override void OnDisable()
    {
        StopRateRoutine();
        base.OnDisable();
    }

    private Material? FirstRateMaterial(EffectController controller)
    {
        var renderer = controller.SceneObject.GetComponentInChildren<MeshRenderer>();
        return renderer?.Material is { } material && material.HasProperty(mateRateName) ? material : null;
    }

    private IEnumerator RunRate(float target, float costTime)
    {
        var start = nowRate;
        var startTime = Time.Elapsed;
        while (Time.Elapsed < startTime + costTime)
        {
            WriteRate(start + (target - start) / costTime * (Time.Elapsed - startTime));
            yield return null;
        }
        WriteRate(target);
        rateRoutine = null;
    }

    private void WriteRate(float rate)
    {
        nowRate = rate;
        if (effMate is not null && IsAlive(effMate)) effMate.SetFloat(mateRateName, rate);
    }

    private void StopRateRoutine()
    {
        rateRoutine?.Stop();
        rateRoutine = null;
    }
}
