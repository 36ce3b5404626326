/*
 * Checks the vertices, UVs and triangles that ImageGeometry writes into a UIMesh for sliced and
 * filled images. Each test fills a fresh mesh and measures it, without a canvas or host. Sliced
 * and linear results are read back as rectangles through Quads, while radial results, which need
 * not be made of rectangles, are judged by total Area and by the range of their positions. Most
 * expected values follow from simple plane geometry on rectangles of round size.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.UI;

namespace Gantry.Engine.Tests.UI;

public class ImageGeometryTests
{
    private static readonly Vector4 FullUv = new(0, 0, 1, 1);

    [Fact]
    public void Sliced_keeps_corners_and_stretches_edges_and_centre()
    {
        var mesh = new UIMesh();
        // The border is 10 units wide on screen but a quarter of the texture in UV, so the corner
        // quads map 0 to 10 onto UV 0 to 0.25, and the centre stretches from 10 to 190 and 10 to
        // 90.
        ImageGeometry.Sliced(mesh, new Rect(0, 0, 200, 100), FullUv, new Vector4(0.25f, 0.25f, 0.75f, 0.75f),
            new Vector4(10, 10, 10, 10), Color.White);

        var quads = Quads(mesh);
        Assert.Equal(9, quads.Count);
        Assert.Contains((new Vector2(0, 0), new Vector2(10, 10), new Vector2(0, 0), new Vector2(0.25f, 0.25f)), quads);
        Assert.Contains((new Vector2(10, 10), new Vector2(190, 90), new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f)), quads);
        Assert.Contains((new Vector2(190, 90), new Vector2(200, 100), new Vector2(0.75f, 0.75f), new Vector2(1, 1)), quads);
        // The area equals the rect's, so the nine quads leave no gap that an overlap doesn't make
        // up for.
        Assert.Equal(200 * 100, Area(mesh), 2);
    }

    [Fact]
    public void Sliced_shrinks_borders_that_do_not_fit_and_can_leave_the_centre_out()
    {
        var squeezed = new UIMesh();
        // Two borders of 10 need 20 units but only 15 are there, so each shrinks to 7.5. The
        // middle column then has no width and yields no quads, leaving 2 columns by 3 rows, which
        // is 6.
        ImageGeometry.Sliced(squeezed, new Rect(0, 0, 15, 100), FullUv, new Vector4(0.25f, 0.25f, 0.75f, 0.75f),
            new Vector4(10, 10, 10, 10), Color.White);
        Assert.Equal(6, Quads(squeezed).Count);
        Assert.Contains(Quads(squeezed), quad => quad.Max.X == 7.5f && quad.Min.X == 0);
        Assert.Equal(15 * 100, Area(squeezed), 2);

        var hollow = new UIMesh();
        ImageGeometry.Sliced(hollow, new Rect(0, 0, 200, 100), FullUv, new Vector4(0.25f, 0.25f, 0.75f, 0.75f),
            new Vector4(10, 10, 10, 10), Color.White, fillCenter: false);
        Assert.Equal(8, Quads(hollow).Count);
        // The missing centre is 200 - 2 * 10 by 100 - 2 * 10, so 20000 - 14400 = 5600 remains for
        // the frame.
        Assert.Equal(200 * 100 - 180 * 80, Area(hollow), 2);
    }

    /// <summary>
    /// A fill of 0.25 keeps 50 of the 200 width or 25 of the 100 height. Origin 0 keeps the part at
    /// the low end of the axis and origin 1 the part at the high end.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 150f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 75f, 200f, 100f)]
    public void Linear_fill_clips_position_and_uv_together(FillMethod method, int origin, float minX, float minY, float maxX, float maxY)
    {
        var mesh = new UIMesh();
        ImageGeometry.Filled(mesh, new Rect(0, 0, 200, 100), new Vector4(0.5f, 0, 1, 0.5f), Color.White, method, origin, true, 0.25f);

        var quad = Assert.Single(Quads(mesh));
        Assert.Equal(new Vector2(minX, minY), quad.Min);
        Assert.Equal(new Vector2(maxX, maxY), quad.Max);
        // The UV rect runs from 0.5 to 1 across and 0 to 0.5 up, and must be cut in the same
        // proportion as the position. For a left edge at 150 that gives 0.5 + 0.5 * 150 / 200 =
        // 0.875.
        Assert.Equal(new Vector2(0.5f + 0.5f * minX / 200, 0.5f * minY / 100), quad.UvMin);
        Assert.Equal(new Vector2(0.5f + 0.5f * maxX / 200, 0.5f * maxY / 100), quad.UvMax);
    }

    /// <summary>
    /// The covered share differs from the amount for Radial180, because the sweep is by angle. At
    /// 0.25 it turns 45 degrees about the middle of an edge and cuts a triangle with legs of 50, so
    /// 1250 of 10000, or 0.125. At 0.75 the same triangle is what is missing, hence 0.875.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.625f, 0.625f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    [InlineData(FillMethod.Radial180, 0.25f, 0.125f)]
    [InlineData(FillMethod.Radial180, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial180, 0.75f, 0.875f)]
    [InlineData(FillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 1f, 1f)]
    [InlineData(FillMethod.Radial90, 0f, 0f)]
    public void Radial_fill_covers_the_swept_part_of_the_rect(FillMethod method, float amount, float coveredFraction)
    {
        // On a square the covered area must not depend on the starting point or the direction, so
        // one expected value serves all eight combinations.
        foreach (var origin in Enumerable.Range(0, 4))
        foreach (var clockwise in new[] { true, false })
        {
            var mesh = new UIMesh();
            ImageGeometry.Filled(mesh, new Rect(10, 20, 100, 100), FullUv, Color.White, method, origin, clockwise, amount);
            Assert.Equal(coveredFraction * 100 * 100, Area(mesh), 1);
            Assert.All(mesh.Positions, p => Assert.InRange(p.X, 10 - 1e-3f, 110 + 1e-3f));
        }
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0f, 0.5f, 0f, 0.5f)]     // from the bottom, clockwise: lower-left quarter
    [InlineData(FillMethod.Radial360, 0, false, 0.5f, 1f, 0f, 0.5f)]    // from the bottom, counter-clockwise: lower-right
    [InlineData(FillMethod.Radial360, 2, true, 0.5f, 1f, 0.5f, 1f)]     // from the top, clockwise: upper-right
    [InlineData(FillMethod.Radial180, 0, true, 0f, 0.5f, 0f, 1f)]       // around the bottom edge, from the left
    [InlineData(FillMethod.Radial180, 1, false, 0f, 1f, 0f, 0.5f)]      // around the left edge, from the bottom
    public void Radial_fill_starts_at_its_origin_and_turns_the_right_way(
        FillMethod method, int origin, bool clockwise, float minX, float maxX, float minY, float maxY)
    {
        var mesh = new UIMesh();
        // Either amount gives a quarter turn: 0.25 of 360 degrees or 0.5 of 180 degrees.
        ImageGeometry.Filled(mesh, new Rect(0, 0, 1, 1), FullUv, Color.White, method, origin, clockwise, method == FillMethod.Radial360 ? 0.25f : 0.5f);

        Assert.All(mesh.Positions, p =>
        {
            Assert.InRange(p.X, minX - 1e-4f, maxX + 1e-4f);
            Assert.InRange(p.Y, minY - 1e-4f, maxY + 1e-4f);
        });
        // With a unit rect and the full UV range, a vertex's position and its UV are the same
        // numbers, so any mismatch means they were cut differently.
        Assert.Equal(mesh.Positions, mesh.Uvs);
    }

    [Fact]
    public void Radial90_clockwise_from_the_lower_left_corner_fills_above_the_diagonal_first()
    {
        var mesh = new UIMesh();
        ImageGeometry.Filled(mesh, new Rect(0, 0, 1, 1), FullUv, Color.White, FillMethod.Radial90, 0, true, 0.5f);
        Assert.All(mesh.Positions, p => Assert.True(p.Y >= p.X - 1e-4f, $"{p} lies below the diagonal"));
    }

    /// <summary>
    /// Adds half the absolute cross product of each triangle's edges. Taking the absolute value
    /// makes winding irrelevant, but it also means overlapping triangles count twice, so an overlap
    /// shows up as too much area.
    /// </summary>
    internal static float Area(UIMesh mesh)
    {
        var total = 0f;
        for (var i = 0; i + 2 < mesh.Triangles.Count; i += 3)
        {
            Vector2 a = mesh.Positions[mesh.Triangles[i]], b = mesh.Positions[mesh.Triangles[i + 1]], c = mesh.Positions[mesh.Triangles[i + 2]];
            total += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return total;
    }

    /// <summary>
    /// Takes vertices in groups of four, with the minimum corner at index 0 and the maximum at
    /// index 2. It holds only for meshes built from such quads, and so isn't used on the radial
    /// ones.
    /// </summary>
    private static List<(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax)> Quads(UIMesh mesh) =>
        Enumerable.Range(0, mesh.VertexCount / 4)
            .Select(q => (mesh.Positions[q * 4], mesh.Positions[q * 4 + 2], mesh.Uvs[q * 4], mesh.Uvs[q * 4 + 2]))
            .ToList();
}
