using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Util;

namespace Gantry.Bench.Util;

/// <summary>Ear clipping of a 200-point concave outline: a star whose points alternate between two radii.</summary>
[MemoryDiagnoser]
public class PolygonTriangulateBenchmarks
{
    private const int Points = 200;
    private readonly Vector3[] star = [.. Enumerable.Range(0, Points).Select(i =>
    {
        var angle = 2 * MathF.PI * i / Points;
        var radius = i % 2 == 0 ? 10f : 6f;
        return new Vector3(radius * MathF.Cos(angle), 0, radius * MathF.Sin(angle));
    })];

    [Benchmark]
    public int TriangulateStar() => PolygonDrawer.Triangulate(star).Length;
}
