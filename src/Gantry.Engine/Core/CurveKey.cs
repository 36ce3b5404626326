namespace Gantry.Engine.Core;

/// <summary>
/// A key of an <see cref="AnimationCurve"/>. A segment whose two facing tangents are both given
/// (finite) is a cubic Hermite curve; any other segment is straight.
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);
