using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.UI;

/// <summary>
/// Geometry of one graphic before it is placed on screen: positions in the graphic's local rect
/// space, texture coordinates with v up from the texture's bottom edge, colours, and triangles.
/// </summary>
public sealed class UIMesh
{
    private readonly List<Vector2> positions = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> triangles = [];

    public IReadOnlyList<Vector2> Positions => positions;

    public IReadOnlyList<Vector2> Uvs => uvs;

    public IReadOnlyList<Color> Colors => colors;

    public IReadOnlyList<int> Triangles => triangles;

    public int VertexCount => positions.Count;

    public void Clear()
    {
        positions.Clear();
        uvs.Clear();
        colors.Clear();
        triangles.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        positions.Add(position);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Adds an axis-aligned quad from its minimum to its maximum corner with the matching UV corners.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var first = AddVertex(min, uvMin, color);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(max, uvMax, color);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
    }

    public UIMesh Copy()
    {
        var copy = new UIMesh();
        copy.Append(this, Vector2.Zero, null);
        return copy;
    }

    /// <summary>Adds every vertex and triangle of <paramref name="other"/>, moved by the offset, with colours passed through <paramref name="recolor"/> when given.</summary>
    public void Append(UIMesh other, Vector2 offset, Func<Color, Color>? recolor)
    {
        var first = VertexCount;
        for (var i = 0; i < other.VertexCount; i++)
            AddVertex(other.positions[i] + offset, other.uvs[i], recolor is null ? other.colors[i] : recolor(other.colors[i]));
        foreach (var index in other.triangles) triangles.Add(first + index);
    }
}
