/*
 * Covers the packing of PNG folders into atlas sheets and the checks on hand-written atlases.
 * Build tests write sources through the fixture and run ContentBuilder, then either inspect the
 * loaded atlas or match the text of the problems it reports. Sampling is imitated on the processor
 * by Bilinear and compared through Close, which shows whether colours bleed between sprites. The
 * last tests call AtlasPacker.CheckRects directly with a grid large enough to make a slow overlap
 * check run out of time.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public sealed class AtlasBuildTests : IDisposable
{
    private readonly BuiltFixture fixture = new(build: false);

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_folder_of_pngs_is_packed_into_one_atlas_whose_sprites_show_their_own_pixels()
    {
        fixture.WritePng("assets/ui/common/widgets.atlas/frame.png", 30, 20, new Color(1, 0, 0));
        fixture.WritePng("assets/ui/common/widgets.atlas/dot.png", 8, 8, new Color(0, 1, 0));
        fixture.WritePng("assets/ui/common/widgets.atlas/bar.png", 40, 6, new Color(0, 0, 1));
        // The frame sprite overrides the folder-wide 50 pixels per unit with 200, while dot has no
        // entry and must fall back to 50.
        fixture.WriteSource("assets/ui/common/widgets.atlas/sprites.json",
            """{ "pixelsPerUnit": 50, "sprites": { "frame": { "border": [4, 5, 6, 7], "pivot": [0, 1], "pixelsPerUnit": 200 } } }""");

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();
        // The folder widgets.atlas is loaded as widgets.png: the sheet takes the folder's name
        // with a PNG ending.
        var atlas = fixture.LoadPackagedBundle("ui/common.k").LoadAsset<SpriteAtlas>("widgets.png")!;

        // The sprites come back in name order, not in the order in which the PNGs were written.
        Assert.Equal(["bar", "dot", "frame"], atlas.Sprites.Select(sprite => sprite.Name));
        var frame = atlas.GetSprite("frame")!;
        // The rect keeps the size of the PNG, so the edge repeated around the sprite is not part
        // of it.
        Assert.Equal((30f, 20f), (frame.Rect.Width, frame.Rect.Height));
        Assert.Equal(new Vector4(4, 5, 6, 7), frame.Border);
        Assert.Equal(new Vector2(0, 1), frame.Pivot);
        Assert.Equal(200, frame.PixelsPerUnit);
        Assert.Equal(50, atlas.GetSprite("dot")!.PixelsPerUnit);
        Assert.Equal(new Vector4(frame.Rect.X / atlas.Texture.Width, frame.Rect.Y / atlas.Texture.Height, frame.Rect.XMax / atlas.Texture.Width, frame.Rect.YMax / atlas.Texture.Height), frame.OuterUv);
        foreach (var (name, color) in new[] { ("frame", new Color(1, 0, 0)), ("dot", new Color(0, 1, 0)), ("bar", new Color(0, 0, 1)) })
        {
            var rect = atlas.GetSprite(name)!.Rect;
            // Opposite corners are enough for a sprite of one colour. XMax and YMax lie just past
            // the rect, hence the minus one below.
            Assert.Equal(color, atlas.Texture.GetPixel((int)rect.X, (int)rect.Y));
            Assert.Equal(color, atlas.Texture.GetPixel((int)rect.XMax - 1, (int)rect.YMax - 1));
        }
        var rects = atlas.Sprites.Select(sprite => (sprite.Name, sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height)).ToList();
        // Throws when two rects overlap or one leaves the sheet, so returning is the passing
        // result.
        AtlasPacker.CheckRects(rects, atlas.Texture.Width, atlas.Texture.Height);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void Drawn_at_any_scale_a_packed_sprite_s_edge_filters_to_its_own_colour_and_never_a_neighbour_s(float scale)
    {
        var colours = new (string Name, Color Colour)[] { ("sun", new Color(1, 0.8f, 0)), ("leaf", new Color(0.2f, 0.8f, 0.3f)), ("sky", new Color(0.2f, 0.4f, 1)) };
        foreach (var (name, colour) in colours) fixture.WritePng($"assets/ui/common/swatches.atlas/{name}.png", 12, 12, colour);

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();
        var atlas = fixture.LoadPackagedBundle("ui/common.k").LoadAsset<SpriteAtlas>("swatches.png")!;

        foreach (var (name, colour) in colours)
        {
            var rect = atlas.GetSprite(name)!.Rect;
            // For the 12-pixel sprites this gives 12, 18 and 36 pixels along a side.
            var drawn = (int)MathF.Ceiling(rect.Width * scale);
            // Pixel centres of a quad as wide as the sprite times the scale, along its bottom edge and its left edge.
            for (var i = 0; i < drawn; i++)
            {
                // Converts the centre of a drawn pixel back to texels. At scale 3 the first one
                // falls at 0.17, less than half a texel from the edge, so the filter also reads
                // the texel outside the rect.
                var along = (i + 0.5f) / scale;
                // The third point runs down the right edge from the top. At scale 3 an edge sample
                // takes a third of its colour from outside the rect, which is harmless only when
                // that texel repeats the sprite's own edge.
                foreach (var (u, v) in new[] { (rect.X + along, rect.Y + 0.5f / scale), (rect.X + 0.5f / scale, rect.Y + along), (rect.XMax - 0.5f / scale, rect.YMax - along) })
                {
                    var sampled = Bilinear(atlas.Texture, u, v);
                    Assert.True(Close(sampled, colour), $"{name} at scale {scale}: {sampled} at texel ({u}, {v}), not {colour}");
                }
            }
        }
    }

    /// <summary>What a GPU's bilinear filter reads at a texel-space point (from the bottom-left corner).</summary>
    private static Color Bilinear(Texture texture, float u, float v)
    {
        // Texel centres lie at half positions, so the shift by 0.5 makes whole numbers mean
        // centres. For u = 12.25, x is 11.75: texels 11 and 12 are mixed with a weight of 0.75 on
        // the second.
        var (x, y) = (u - 0.5f, v - 0.5f);
        // Floor rather than a bare cast, because a point within half a texel of the sheet's border
        // gives a negative x, which a cast would round up to 0.
        var (left, bottom) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
        var (fx, fy) = (x - left, y - bottom);
        // Clamping repeats the border texels for reads beyond the sheet.
        Color At(int px, int py) => texture.GetPixel(Math.Clamp(px, 0, texture.Width - 1), Math.Clamp(py, 0, texture.Height - 1));
        Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
        return Mix(Mix(At(left, bottom), At(left + 1, bottom), fx), Mix(At(left, bottom + 1), At(left + 1, bottom + 1), fx), fy);
    }

    /// <summary>
    /// The tolerance absorbs rounding but not bleeding: at scale 1.5 a sixth of leaf mixed into sun
    /// would shift red by about 0.13, far above 0.01.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        Math.Abs(a.R - b.R) < 0.01f && Math.Abs(a.G - b.G) < 0.01f && Math.Abs(a.B - b.B) < 0.01f && Math.Abs(a.A - b.A) < 0.01f;

    [Fact]
    public void An_atlas_folder_whose_sheet_would_pass_the_largest_side_fails_the_build_naming_the_size()
    {
        // With its edge repeated above and below, the strip makes a sheet one pixel too tall.
        const int Tall = AtlasPacker.MaxSheetSide + 1 - 2 * AtlasPacker.Extrusion;
        fixture.WritePng("assets/ui/common/strip.atlas/strip.png", 1, Tall, new Color(1, 0, 0));

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        // The message is matched in two halves around the sheet's width, so the test fixes the
        // height that is too large without depending on how wide the packer makes the sheet.
        Assert.Contains(failure.Problems, line => line.StartsWith("assets/ui/common/strip.atlas/: its sprites would make a ", StringComparison.Ordinal)
            && line.EndsWith($" x {AtlasPacker.MaxSheetSide + 1} sheet, more than {AtlasPacker.MaxSheetSide} pixels a side", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds a label, the sources to add and the text expected in the report. Content starting with
    /// @ means a copy of an existing source. In the overlap row, red covers x 0 to 4 and blue 3 to
    /// 7, so they share one column; in the next, 6 + 4 = 10 passes the sheet's width of 8.
    /// </summary>
    public static TheoryData<string, (string Path, string Content)[], string> BadAtlases => new()
    {
        { "overlapping sprites", [("assets/ui/common/icons.spriteatlas", """{ "texture": "icons.png", "sprites": [ { "name": "red", "rect": [0, 0, 4, 4] }, { "name": "blue", "rect": [3, 0, 4, 2] } ] }""")],
            "assets/ui/common/icons.spriteatlas: sprites \"red\" and \"blue\" overlap" },
        { "sprite outside the sheet", [("assets/ui/common/icons.spriteatlas", """{ "texture": "icons.png", "sprites": [ { "name": "wide", "rect": [6, 0, 4, 4] } ] }""")],
            "assets/ui/common/icons.spriteatlas: sprite \"wide\" (6, 0, 4 x 4) does not lie inside the 8 x 4 sheet" },
        { "sprite rect of NaN", [("assets/ui/common/icons.spriteatlas", """{ "texture": "icons.png", "sprites": [ { "name": "red", "rect": [NaN, 0, 4, 4] } ] }""")],
            "assets/ui/common/icons.spriteatlas: every sprite needs a \"name\" and a \"rect\" [x, y, width, height] of finite numbers" },
        { "sprite rect past 64 bits", [("assets/ui/common/icons.spriteatlas", """{ "texture": "icons.png", "sprites": [ { "name": "red", "rect": [0, 100000000000000000000000000000, 4, 4] } ] }""")],
            "assets/ui/common/icons.spriteatlas: every sprite needs a \"name\" and a \"rect\" [x, y, width, height] of finite numbers" },
        { "sprite name that is no text", [("assets/ui/common/icons.spriteatlas", """{ "texture": "icons.png", "sprites": [ { "name": {}, "rect": [0, 0, 4, 4] } ] }""")],
            "assets/ui/common/icons.spriteatlas: every sprite needs a \"name\" and a \"rect\"" },
        { "sprite settings that are no object", [("assets/ui/common/set.atlas/a.png", "@assets/ui/common/bg.png"), ("assets/ui/common/set.atlas/sprites.json", """{ "sprites": [ { "a": {} } ] }""")],
            "assets/ui/common/set.atlas/: sprites.json: \"sprites\" must be an object of sprite names" },
        { "not a png in an atlas folder", [("assets/ui/common/set.atlas/readme.txt", "")], "assets/ui/common/set.atlas/: readme.txt: an atlas folder holds only PNGs and sprites.json" },
        { "settings for a missing sprite", [("assets/ui/common/set.atlas/a.png", "@assets/ui/common/bg.png"), ("assets/ui/common/set.atlas/sprites.json", """{ "sprites": { "b": {} } }""")],
            "assets/ui/common/set.atlas/: sprites.json sets sprites with no PNG in the folder: b" },
        { "atlas folder over a png", [("assets/ui/common/bg.atlas/a.png", "@assets/ui/common/bg.png")], "assets/ui/common/bg.atlas/: it would build assets/ui/common/bg.png, which is also a source of its own" },
    };

    [Theory]
    [MemberData(nameof(BadAtlases))]
    public void A_bad_atlas_source_fails_the_build_naming_the_sprite(string problem, (string Path, string Content)[] changes, string message)
    {
        foreach (var (path, content) in changes)
        {
            if (content.StartsWith('@'))
            {
                // File.Copy doesn't create folders, and the atlas folder may not exist yet.
                Directory.CreateDirectory(Path.GetDirectoryName(fixture.SourceFile(path))!);
                File.Copy(fixture.SourceFile(content[1..]), fixture.SourceFile(path));
            }
            else fixture.WriteSource(path, content);
        }

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        // Other problems may be reported beside the expected one. The label is used just to tell
        // the rows apart when the assertion fails.
        Assert.True(failure.Problems.Any(line => line.Contains(message)), $"{problem}: {failure.Message}");
    }

    /// <summary>100 000 sprites of 10 x 10 in rows of 317 on a 3170 x 3170 sheet, none overlapping; the last one is renamed and moved.</summary>
    private static List<(string Name, float X, float Y, float Width, float Height)> SpriteGrid(string name, float x, float y)
    {
        // Integer remainder and division give column and row before the multiplication by 10. The
        // 100,000 sprites fill 316 rows, up to y 3160, and neighbours touch without overlapping,
        // so shared edges must be accepted.
        var rects = Enumerable.Range(0, 100_000).Select(k => ($"s{k}", k % 317 * 10f, k / 317 * 10f, 10f, 10f)).ToList();
        // Replaces the last sprite instead of adding one, so its old cell becomes free and the
        // moved sprite can't collide with itself.
        rects[^1] = (name, x, y, 10f, 10f);
        return rects;
    }

    /// <summary>
    /// Sprite 99,998 sits in column 143 of row 315, at (1430, 3150). Moving the last one to x 1435
    /// makes it overlap that sprite alone. At (0, 5) it covers parts of both s0 and s317, and the
    /// report must name s0. Two overlapping sprites of the same name are accepted, so the last row
    /// expects no failure.
    /// </summary>
    public static TheoryData<string, string, float, float, string?> SpriteGridCases => new()
    {
        { "none overlap", "s99999", 99_999 % 317 * 10f, 99_999 / 317 * 10f, null },
        { "the last overlaps its neighbour", "s99999", 99_998 % 317 * 10f + 5, 99_998 / 317 * 10f, "sprites \"s99998\" and \"s99999\" overlap" },
        { "the last overlaps the first", "s99999", 0, 5, "sprites \"s0\" and \"s99999\" overlap" },
        { "the last overlaps one of its own name", "s99998", 99_998 % 317 * 10f + 5, 99_998 / 317 * 10f, null },
    };

    /// <summary>
    /// Comparing every pair would take about five billion tests, which the time limit is meant to
    /// catch. xUnit applies a timeout to asynchronous tests, hence the async method.
    /// </summary>
    [Theory(Timeout = 60_000)]
    [MemberData(nameof(SpriteGridCases))]
    public async Task Many_sprites_are_checked_for_overlaps_and_the_overlapping_pair_is_named(string layout, string name, float x, float y, string? message)
    {
        var rects = SpriteGrid(name, x, y);

        // The check is synchronous, so it runs on a pool thread to let the timeout fire while it
        // is busy. Recording the exception serves the rows that expect none as well as those that
        // expect one.
        var failure = await Record.ExceptionAsync(() => Task.Run(() => AtlasPacker.CheckRects(rects, 3170, 3170)));

        // The whole message has to match, including the order of the two names, with the earlier
        // sprite first.
        Assert.True(message is null ? failure is null : failure is InvalidDataException && failure.Message == message, $"{layout}: {failure?.Message}");
    }
}
