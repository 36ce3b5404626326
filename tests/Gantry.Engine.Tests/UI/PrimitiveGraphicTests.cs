/*
 * Checks the geometry that the line and polygon graphics send to the frame. Each test steps the
 * host, takes the only mesh drawn and compares its area and some vertex positions with values
 * worked out by hand.
 */
using System.Numerics;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.UI;

namespace Gantry.Engine.Tests.UI;

public class PrimitiveGraphicTests
{
    /// <summary>
    /// Sums half the absolute cross product of each triangle, so winding does not matter and
    /// overlapping triangles count twice.
    /// </summary>
    private static float Area(DrawMeshCommand mesh)
    {
        var area = 0f;
        for (var i = 0; i < mesh.Triangles.Count; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[i]].Position, mesh.Vertices[mesh.Triangles[i + 1]].Position, mesh.Vertices[mesh.Triangles[i + 2]].Position);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    [Fact]
    public void A_line_is_a_quad_of_its_thickness_along_each_segment_and_needs_two_points()
    {
        using var ui = new UIFixture();
        var line = UIFixture.Add<UILineRenderer>("Line", ui.Canvas.Transform, 100, 100, 50, 50);
        line.Points = [new(0, 0), new(10, 0), new(10, 20)];
        line.LineThickness = 4;
        var single = UIFixture.Add<UILineRenderer>("Single", ui.Canvas.Transform, 0, 0, 50, 50);
        // One point makes no segment and must yield no mesh, or the Single below would fail.
        single.Points = [new(1, 1)];

        ui.Host.Step();

        var mesh = Assert.Single(ui.Frame.Meshes);
        Assert.Equal(4 * 10 + 4 * 20, Area(mesh), 3);
        // The first segment runs from (100, 100) to (110, 100), with half the thickness, 2, on
        // either side.
        Assert.Equal([new(100, 98), new(100, 102), new(110, 102), new(110, 98)], mesh.Vertices.Take(4).Select(v => v.Position));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.LineThickness = -1);
    }

    [Theory]
    [InlineData(true, 5000f)]
    [InlineData(false, 1800f)]
    public void A_polygon_fills_the_largest_circle_of_its_rect_or_outlines_it(bool fill, float area)
    {
        using var ui = new UIFixture();
        var polygon = UIFixture.Add<UIPolygon>("Square", ui.Canvas.Transform, 0, 0, 100, 120);
        polygon.Sides = 4;
        polygon.Fill = fill;
        polygon.Thickness = 10;

        ui.Host.Step();

        var mesh = Assert.Single(ui.Frame.Meshes);
        // The circle's radius is 100 / 2 = 50, so the square covers 2 x 50 x 50 = 5000. The
        // outline leaves out a square of radius 40: 5000 - 3200 = 1800.
        Assert.Equal(area, Area(mesh), 1);
        Assert.Contains(mesh.Vertices, v => Vector2.Distance(v.Position, new Vector2(50, 110)) < 1e-3f);
    }
}
