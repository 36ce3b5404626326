using System.Numerics;

namespace Gantry.Engine.Tween;

/// <summary>Straight segments from a start point through way points, walked at an even speed.</summary>
internal sealed class LinearPath(Vector3[] wayPoints)
{
    private readonly Vector3[] points = new Vector3[wayPoints.Length + 1];
    private readonly float[] lengths = new float[wayPoints.Length + 1];

    public static bool AreFinite(Vector3[] wayPoints) =>
        wayPoints.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));

    /// <summary>Fixes the start point (where the moved object is when the tween starts).</summary>
    public void Begin(Vector3 start)
    {
        points[0] = start;
        wayPoints.CopyTo(points, 1);
        for (var i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public Vector3 At(float progress)
    {
        var total = lengths[^1];
        if (total <= 0f) return points[^1];
        var distance = Math.Clamp(progress, 0f, 1f) * total;
        var segment = 1;
        while (segment < lengths.Length - 1 && lengths[segment] < distance) segment++;
        var span = lengths[segment] - lengths[segment - 1];
        var along = span <= 0f ? 1f : (distance - lengths[segment - 1]) / span;
        return Vector3.Lerp(points[segment - 1], points[segment], along);
    }
}
