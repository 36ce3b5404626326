using Gantry.Engine.Core;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// A blend's style and length in seconds; a <see cref="BlendStyle.Custom"/> blend follows its curve
/// over 0..1 (a missing curve blends linearly).
/// </summary>
public readonly record struct BlendDefinition(BlendStyle Style, float Time, AnimationCurve? CustomCurve = null)
{
    public static readonly BlendDefinition Cut = new(BlendStyle.Cut, 0f);

    /// <summary>A cut, or a blend of no length, switches within the frame.</summary>
    public bool IsCut => Style == BlendStyle.Cut || Time <= 0f;

    /// <summary>How far the blend has gone towards the incoming shot (0..1) after <paramref name="elapsed"/> seconds.</summary>
    public float Weight(float elapsed)
    {
        if (IsCut) return 1f;
        var t = EngineMath.Clamp01(elapsed / Time);
        return Style switch
        {
            BlendStyle.EaseInOut => t * t * (3f - 2f * t),
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            BlendStyle.HardIn => t * t * t,
            BlendStyle.HardOut => 1f - (1f - t) * (1f - t) * (1f - t),
            BlendStyle.Custom when CustomCurve is not null => EngineMath.Clamp01(CustomCurve.Evaluate(t)),
            _ => t,
        };
    }
}
