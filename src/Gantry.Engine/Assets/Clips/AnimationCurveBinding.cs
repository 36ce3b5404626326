using Gantry.Engine.Core;

namespace Gantry.Engine.Assets.Clips;

/// <summary>
/// One animated value of a clip: the object below the animated root (a "/" path, empty for the
/// root itself), the property name (see the clip format) and its curve.
/// </summary>
public sealed record AnimationCurveBinding(string Path, string Property, AnimationCurve Curve);
