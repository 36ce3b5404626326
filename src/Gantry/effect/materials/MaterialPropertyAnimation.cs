using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;

namespace Gantry.Effect.Materials;

/// <summary>A named set of property curves played together over <see cref="duration"/> seconds of normalised time.</summary>
[StoredType("MaterialPropertyAnimation")]
public sealed class MaterialPropertyAnimation
{
    [Stored]
    public string name { get; set; } = "";

    [Stored]
    public float duration { get; set; } = 1f;

    /// <summary>How every curve continues before and after its keys.</summary>
    [Stored]
    public ClipWrapMode wrapMode { get; set; } = ClipWrapMode.Once;

    [Stored]
    public List<MaterialPropertyCurve> propCurves { get; set; } = [];

    /// <summary>Game time the current play started.</summary>
    public float _timeStart { get; set; }

    public Material? material { get; set; }

    /// <summary>
    /// Gives every curve the animation's wrap mode and spreads its keys over 0..1 (tangents scaled to
    /// keep the shape); a curve spanning 0..1 already, without keys or with all keys at one time stays.
    /// </summary>
    public void Prepare()
    {
        var wrap = wrapMode switch
        {
            ClipWrapMode.Loop => CurveWrap.Loop,
            ClipWrapMode.PingPong => CurveWrap.PingPong,
            _ => CurveWrap.Clamp,
        };
        foreach (var property in propCurves)
        {
            if (property.curve is { } curve) property.curve = Normalised(curve, wrap);
        }
    }

    /// <summary>Writes every curve's value at the time since <see cref="_timeStart"/>, as a share of the duration.</summary>
    public void Sample(float gameTime)
    {
        if (!EngineObject.IsAlive(material)) return;
        var t = (gameTime - _timeStart) / MathF.Max(duration, 0.001f);
        foreach (var property in propCurves)
        {
            if (property.curve is { } curve && property.propID != 0) material!.SetFloat(property.propID, curve.Evaluate(t));
        }
    }

    private static AnimationCurve Normalised(AnimationCurve curve, CurveWrap wrap)
    {
        var keys = curve.Keys;
        if (keys.Count == 0) return new AnimationCurve(keys, wrap, wrap);
        var (t0, t1) = (keys[0].Time, keys[^1].Time);
        var span = t1 - t0;
        if (span <= 0f || (t0 == 0f && t1 == 1f)) return new AnimationCurve(keys, wrap, wrap);
        return new AnimationCurve(keys.Select(key => key with
        {
            Time = (key.Time - t0) / span,
            InTangent = key.InTangent * span,
            OutTangent = key.OutTangent * span,
        }), wrap, wrap);
    }
}
