using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>One animated shader property (and the keywords it switches) over a part of an item's normalized time.</summary>
[StoredType("PropAniSetting")]
public sealed class PropAniSetting
{
    private Ease? ease;
    private int _propID = -1;

    [Stored]
    public bool active = true;

    [Stored]
    public float startTime;

    [Stored]
    public float endTime = 1f;

    [Stored]
    public string propName = "";

    [Stored]
    public List<string> keywordsOn = [];

    [Stored]
    public List<string> keywordsOff = [];

    [Stored]
    public PropItemType type = PropItemType.VectorEase;

    /// <summary>A stored easing code (Linear 0 ... InOutSine 30).</summary>
    [Stored]
    public int easeType;

    [Stored]
    public Vector4 vectorStart;

    [Stored]
    public Vector4 vectorEnd;

    [Stored]
    public Vector4Mask vectorMask = Vector4Mask.All;

    [Stored]
    public AnimationCurve? xCurve;

    [Stored]
    public AnimationCurve? yCurve;

    [Stored]
    public AnimationCurve? zCurve;

    [Stored]
    public AnimationCurve? wCurve;

    [Stored]
    public float floatStart;

    [Stored]
    public float floatEnd;

    [Stored]
    public AnimationCurve? floatCurve;

    /// <summary>The shader property id of <see cref="propName"/>, looked up once.</summary>
    public int propID => _propID > 0 ? _propID : _propID = ShaderPropertyIds.Of(propName);

    /// <summary>
    /// The setting's own time for the item's normalized time <paramref name="n"/>. A setting whose
    /// start and end meet jumps to 1 once <paramref name="n"/> reaches that point.
    /// </summary>
    public float LocalTime(float n)
    {
        if (endTime == startTime) return n >= startTime ? 1f : 0f;
        return Math.Clamp((n - startTime) / (endTime - startTime), 0f, 1f);
    }

    /// <summary>Enters the keywords and the value at item time <paramref name="n"/> into the bundle.</summary>
    public void Apply(UIEffectParamBundle bundle, float n, Material material)
    {
        if (!active) return;
        var t = LocalTime(n);
        Enter(bundle, keywordsOn, true);
        Enter(bundle, keywordsOff, false);
        if (string.IsNullOrEmpty(propName)) return;
        switch (type)
        {
            case PropItemType.FloatEase:
                bundle.floatParams[propID] = floatStart + (floatEnd - floatStart) * Eased(t);
                break;
            case PropItemType.FloatCurve:
                bundle.floatParams[propID] = Evaluate(floatCurve, t);
                break;
            case PropItemType.VectorEase:
                bundle.vectorParams[propID] = Masked(bundle, material, vectorStart + (vectorEnd - vectorStart) * Eased(t));
                break;
            case PropItemType.VectorCurve:
                bundle.vectorParams[propID] = Masked(bundle, material, new Vector4(Evaluate(xCurve, t), Evaluate(yCurve, t), Evaluate(zCurve, t), Evaluate(wCurve, t)));
                break;
        }
    }

    private static void Enter(UIEffectParamBundle bundle, List<string> keywords, bool on)
    {
        foreach (var keyword in keywords)
        {
            if (!string.IsNullOrEmpty(keyword)) bundle.keywords[keyword] = on;
        }
    }

    private float Eased(float t) => Easing.Evaluate(ease ??= Easing.FromCode(easeType), t);

    // Components outside the mask keep this batch's earlier value, else the material's.
    private Vector4 Masked(UIEffectParamBundle bundle, Material material, Vector4 value)
    {
        if (!bundle.vectorParams.TryGetValue(propID, out var result)) result = vectorMask != 0 ? material.GetVector(propID) : Vector4.Zero;
        if (vectorMask.HasFlag(Vector4Mask.X)) result.X = value.X;
        if (vectorMask.HasFlag(Vector4Mask.Y)) result.Y = value.Y;
        if (vectorMask.HasFlag(Vector4Mask.Z)) result.Z = value.Z;
        if (vectorMask.HasFlag(Vector4Mask.W)) result.W = value.W;
        return result;
    }

    private static float Evaluate(AnimationCurve? curve, float t) => curve?.Evaluate(t) ?? 0f;
}
