using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;

namespace Gantry.Engine.Effects;

/// <summary>
/// A ribbon through points in the world, as wide as asked at each point and turned about its
/// path to face an eye, put into the space of the object that draws it. Lines and trails draw with it.
/// </summary>
internal static class CameraFacingStrip
{
    /// <summary>The ribbon, or null for fewer than two points; texture u runs 0 to 1 along it and v across.</summary>
    public static Mesh? Build(IReadOnlyList<Vector3> points, Func<int, float> widthAt, Func<int, Color> colorAt, Vector3 eye, Matrix4x4 worldToLocal, string name)
    {
        if (points.Count < 2) return null;
        var vertices = new Vector3[points.Count * 2];
        var uv = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        for (var i = 0; i < points.Count; i++)
        {
            var along = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(along, points[i] - eye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            var half = side * (widthAt(i) / 2);
            var u = i / (float)(points.Count - 1);
            (vertices[i * 2], vertices[i * 2 + 1]) = (Vector3.Transform(points[i] - half, worldToLocal), Vector3.Transform(points[i] + half, worldToLocal));
            (uv[i * 2], uv[i * 2 + 1]) = (new Vector2(u, 0), new Vector2(u, 1));
            colors[i * 2] = colors[i * 2 + 1] = colorAt(i);
        }
        var triangles = new int[(points.Count - 1) * 6];
        for (var i = 0; i < points.Count - 1; i++)
        {
            var first = i * 2;
            ReadOnlySpan<int> quad = [first, first + 1, first + 3, first + 3, first + 2, first];
            quad.CopyTo(triangles.AsSpan(i * 6));
        }
        return new Mesh(vertices, [triangles], uv: uv, name: name, colors: colors);
    }
}
