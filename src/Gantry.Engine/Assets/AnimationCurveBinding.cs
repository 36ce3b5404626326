using System.Numerics;

namespace Gantry.Engine.Assets;

/// <summary>
/// One animated value of a clip: the object below the animated root (a "/" path, empty for the
/// root itself), the property name, and its keys as (time in seconds, value), in time order.
/// </summary>
public sealed record AnimationCurveBinding(string Path, string Property, IReadOnlyList<Vector2> Keys);
