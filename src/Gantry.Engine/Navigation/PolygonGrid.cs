/*
 * Spreads polygons over a uniform grid on X and Z, built once in the constructor, listing each in
 * the cells its bounding box touches. Near turns a point and radius into a block of cells and
 * yields their polygons lazily, as candidates that the caller still has to measure. Its
 * enumerations share the seen marks and the stamp, so finish one before starting another on the
 * same grid.
 */
using System.Numerics;

namespace Gantry.Engine.Navigation;

/// <summary>Buckets a mesh's polygons by their bounds on the ground plane, so a query near a point looks at a few polygons, not all.</summary>
internal sealed class PolygonGrid
{
    private readonly Vector3[] boxMin;
    private readonly Vector3[] boxMax;
    /// <summary>
    /// Row by row, at r * columns + c; a cell no box touches stays null.
    /// </summary>
    private readonly List<int>[] cells;
    private readonly float originX, originZ, cellSize;
    private readonly int columns, rows;
    private readonly int[] seen;
    private int stamp;

    public PolygonGrid(Vector3[] vertices, int[][] polygons)
    {
        boxMin = new Vector3[polygons.Length];
        boxMax = new Vector3[polygons.Length];
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (var p = 0; p < polygons.Length; p++)
        {
            (boxMin[p], boxMax[p]) = (new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
            foreach (var index in polygons[p])
            {
                boxMin[p] = Vector3.Min(boxMin[p], vertices[index]);
                boxMax[p] = Vector3.Max(boxMax[p], vertices[index]);
            }
            (min, max) = (Vector3.Min(min, boxMin[p]), Vector3.Max(max, boxMax[p]));
        }
        seen = new int[polygons.Length];
        if (polygons.Length == 0)
        {
            (cells, cellSize, columns, rows) = ([], 1, 0, 0);
            return;
        }
        var extent = max - min;
        // About one polygon per cell on average.
        cellSize = MathF.Max(MathF.Sqrt(MathF.Max(extent.X * extent.Z, 1e-6f) / polygons.Length), MathF.Max(extent.X, extent.Z) / 1024f);
        cellSize = MathF.Max(cellSize, 1e-3f);
        (originX, originZ) = (min.X, min.Z);
        // For 100 polygons over 100 by 25 units, cells are 5 wide, giving 21 columns and 6 rows;
        // the extra one holds the far edge, where 100 / 5 is already index 20.
        columns = (int)(extent.X / cellSize) + 1;
        rows = (int)(extent.Z / cellSize) + 1;
        cells = new List<int>[columns * rows];
        for (var p = 0; p < polygons.Length; p++)
        {
            var (c0, r0) = Cell(boxMin[p].X, boxMin[p].Z);
            var (c1, r1) = Cell(boxMax[p].X, boxMax[p].Z);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++) (cells[r * columns + c] ??= []).Add(p);
        }
    }

    /// <summary>Each polygon whose bounds may lie within <paramref name="radius"/> of the point on the ground plane, once.</summary>
    public IEnumerable<int> Near(Vector3 point, float radius)
    {
        if (columns == 0) yield break;
        // A new stamp outdates the earlier marks without clearing the array.
        stamp++;
        // An infinite or NaN radius becomes a huge finite reach, which Cell clamps to the whole
        // grid.
        var reach = float.IsFinite(radius) ? radius : float.MaxValue / 4;
        var (c0, r0) = Cell(point.X - reach, point.Z - reach);
        var (c1, r1) = Cell(point.X + reach, point.Z + reach);
        var mark = stamp;
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                if (cells[r * columns + c] is not { } list) continue;
                foreach (var polygon in list)
                {
                    if (seen[polygon] == mark) continue;
                    seen[polygon] = mark;
                    yield return polygon;
                }
            }
        }
    }

    /// <summary>
    /// Zero inside the box; height counts here, and the polygon itself is never nearer than this.
    /// </summary>
    public float DistanceToBox(int polygon, Vector3 point)
    {
        var outside = Vector3.Max(Vector3.Max(boxMin[polygon] - point, point - boxMax[polygon]), Vector3.Zero);
        return outside.Length();
    }

    /// <summary>
    /// Clamping before the cast sends outside points to border cells and avoids integer overflow;
    /// it needs at least one column and row.
    /// </summary>
    private (int Column, int Row) Cell(float x, float z) =>
        ((int)Math.Clamp((x - originX) / cellSize, 0, columns - 1), (int)Math.Clamp((z - originZ) / cellSize, 0, rows - 1));
}
