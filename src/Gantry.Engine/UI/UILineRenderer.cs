using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI;

/// <summary>
/// A polyline through <see cref="Points"/> (local rect units) drawn <see cref="LineThickness"/>
/// wide, one quad per segment centred on it. Fewer than two points draw nothing.
/// </summary>
[StoredType("UILineRenderer")]
public sealed class UILineRenderer : Graphic
{
    private Vector2[] points = [];
    private float lineThickness = 2f;

    [Stored("points")]
    public IReadOnlyList<Vector2> Points
    {
        get => points;
        set
        {
            points = [.. value ?? []];
            SetVerticesDirty();
        }
    }

    /// <summary>The width of the line; a negative value is refused.</summary>
    [Stored("lineThickness")]
    public float LineThickness
    {
        get => lineThickness;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            lineThickness = value;
            SetVerticesDirty();
        }
    }

    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
        var half = lineThickness / 2;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var along = points[i + 1] - points[i];
            if (along == Vector2.Zero || half == 0) continue;
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
            var first = mesh.AddVertex(points[i] - side, new Vector2(0, 0), Color);
            mesh.AddVertex(points[i] + side, new Vector2(0, 1), Color);
            mesh.AddVertex(points[i + 1] + side, new Vector2(1, 1), Color);
            mesh.AddVertex(points[i + 1] - side, new Vector2(1, 0), Color);
            mesh.AddTriangle(first, first + 1, first + 2);
            mesh.AddTriangle(first + 2, first + 3, first);
        }
    }
}
