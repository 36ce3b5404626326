/*
 * Reads back the mesh drawn for one image to check the copies that Outline and Shadow add to it.
 * The constructor puts a white image with alpha 0.8 on the fixture's canvas, and the tests then
 * attach an effect to it. DrawnMesh steps a frame and takes the only mesh, which Quads reduces to
 * one corner and one colour per quad.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Effects;

namespace Gantry.Engine.Tests.UI.Effects;

public sealed class ShadowEffectTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 0.5f);
    private readonly UIFixture ui = new();
    private readonly Image image;

    public ShadowEffectTests()
    {
        image = UIFixture.Add<Image>("Picture", ui.Canvas.Transform, 100, 100, 40, 20);
        image.Color = new Color(1f, 1f, 1f, 0.8f);
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Steps first, so that changes made since the last frame reach the mesh. Graphic and copies
    /// must share one draw command, or Assert.Single fails.
    /// </summary>
    private DrawMeshCommand DrawnMesh()
    {
        ui.Host.Step();
        return Assert.Single(ui.Frame.Meshes);
    }

    // The lower-left corner of each quad of the mesh, in drawing order, with that quad's colour.
    private static List<(Vector2 Corner, Color Color)> Quads(DrawMeshCommand mesh) =>
        [.. mesh.Vertices.Chunk(4).Select(quad => (new Vector2(quad.Min(v => v.Position.X), quad.Min(v => v.Position.Y)), quad[0].Color))];

    /// <summary>
    /// The graphic is the last quad and so lies on top; corners are compared relative to it, which
    /// keeps the image's own position out of the numbers. Effect alpha 0.5 times graphic alpha 0.8
    /// gives 0.4 until UseGraphicAlpha is off, when the plain 0.5 returns.
    /// </summary>
    [Fact]
    public void An_outline_draws_four_shifted_copies_in_its_colour_under_the_graphic_and_goes_when_disabled()
    {
        var outline = image.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Red;
        outline.EffectDistance = new Vector2(2, 3);

        var quads = Quads(DrawnMesh());
        var graphic = quads[^1].Corner;
        Assert.Equal([new(2, 3), new(2, -3), new(-2, 3), new(-2, -3), Vector2.Zero], quads.Select(q => q.Corner - graphic));
        Assert.All(quads.Take(4), q => Assert.Equal(Red.WithAlpha(0.4f), q.Color));
        Assert.Equal(image.Color, quads[^1].Color);

        outline.UseGraphicAlpha = false;
        Assert.All(Quads(DrawnMesh()).Take(4), q => Assert.Equal(Red, q.Color));

        outline.Enabled = false;
        Assert.Single(Quads(DrawnMesh()));
    }

    [Fact]
    public void A_shadow_draws_one_copy_and_its_colour_tweens()
    {
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.TweenEffectColor(Red, 1f).SetEase(Ease.Linear);
        // DrawnMesh steps once more after this, which leaves the one-second linear tween about
        // half way, hence the range around 0.5. The offset of (1, -1) is the distance the shadow
        // has when none is set.
        ui.Host.Step(30);

        var quads = Quads(DrawnMesh());
        Assert.Equal(2, quads.Count);
        Assert.Equal(new Vector2(1, -1), quads[0].Corner - quads[1].Corner);
        Assert.InRange(shadow.EffectColor.R, 0.45f, 0.55f);
    }
}
