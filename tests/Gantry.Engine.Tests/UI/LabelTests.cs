/*
 * Checks how a Label wraps and draws its text and how it answers the pointer. Each test steps a
 * UIFixture once, then inspects the rendered frame that the step leaves in ui.Frame.
 */
using System.Numerics;
using Gantry.Engine.Fonts;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.Tests.UI;

public class LabelTests
{
    [Fact]
    public void Lays_out_the_same_lines_at_any_screen_size_and_draws_glyphs_inside_its_rect()
    {
        var counts = new List<int>();
        foreach (var (width, height) in new[] { (1920, 1080), (1280, 720), (800, 450) })
        {
            using var ui = new UIFixture(width, height);
            ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
            var label = UIFixture.Add<Label>("Label", ui.Canvas.Transform, 100, 100, 200, 400);
            label.FontSize = 40;
            label.Text = "中文字体测试中文字体测试";

            ui.Host.Step();

            counts.Add(label.LineCount);
            var scale = ui.Canvas.ScaleFactor;
            var glyphs = ui.Frame.Meshes.Where(mesh => mesh.Kind == MeshKind.Text).ToList();
            Assert.NotEmpty(glyphs);
            Assert.All(glyphs, mesh => Assert.Contains(mesh.Texture, GlyphAtlas.For(FontFace.Default).Pages));
            // Twelve characters with four vertices each: no glyph is dropped or drawn twice at any
            // of the sizes.
            Assert.Equal(12 * 4, glyphs.Sum(mesh => mesh.Vertices.Count));
            Assert.All(glyphs.SelectMany(mesh => mesh.Vertices), v =>
            {
                // Vertices are in screen pixels, so the label's 100 to 300 by 100 to 500 rect is
                // multiplied by the canvas scale, with some slack around the edges.
                Assert.InRange(v.Position.X, 100 * scale - 2, 300 * scale + 2);
                Assert.InRange(v.Position.Y, 100 * scale - 40, 500 * scale + 2);
            });
        }
        Assert.Equal([3, 3, 3], counts);
    }

    [Fact]
    public void Still_takes_pointer_hits_with_empty_text()
    {
        using var ui = new UIFixture();
        var label = UIFixture.Add<Label>("Empty", ui.Canvas.Transform, 0, 0, 300, 100);
        ui.Host.Step();

        var hits = PointerRaycast.All(ui.Frame, new Vector2(10, 10));

        // The label is hit through its rect, although it contributes no mesh to the frame.
        Assert.Same(label, Assert.Single(hits).Graphic);
        Assert.DoesNotContain(ui.Frame.Meshes, mesh => mesh.Source == label);
    }
}
