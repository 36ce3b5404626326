/*
 * Tests decoding a PNG into RGBA bytes, writing a block of pixels into a texture, and working out
 * a sprite's UV rectangles. Textures are either decoded from bytes or created blank at a given
 * size, and out-of-range blocks and rects must throw.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.Tests.Assets.Textures;

public class TextureTests
{
    // 2 x 2: red, half-transparent green / blue, transparent white; rows top first.
    private const string TwoByTwoPng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFUlEQVR4nGP4z8DwHwgbGIA0CDAAAEPTCHnJFRwPAAAAAElFTkSuQmCC";

    [Fact]
    public void Decodes_a_png_to_rgba_rows_top_first()
    {
        var texture = Texture.FromPng(Convert.FromBase64String(TwoByTwoPng), "tiny");

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // The last pixel keeps its white colour at alpha 0, so colours are not multiplied by alpha
        // on decoding.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 255, 255, 255, 0 }, texture.Pixels);
    }

    [Fact]
    public void Rejects_bytes_that_are_not_an_image_with_a_clear_error()
    {
        var error = Assert.Throws<InvalidDataException>(() => Texture.FromPng([1, 2, 3, 4, 5], "broken"));
        Assert.Contains("broken", error.Message);
    }

    [Fact]
    public void Writing_a_block_moves_the_version_and_rejects_blocks_outside()
    {
        var texture = new Texture(4, 4);
        texture.WriteBlock(1, 1, 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);

        Assert.Equal(1, texture.Version);
        // Row 1 of a texture 4 wide, column 1, is pixel 5, which starts at byte 20.
        const int offset = (1 * 4 + 1) * 4;
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, texture.Pixels[offset..(offset + 8)]);
        // The 16 bytes are right for 2 x 2 pixels; the block fails because from (3, 3) it reaches
        // past column and row 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.WriteBlock(3, 3, 2, 2, new byte[16]));
    }

    [Fact]
    public void A_sprite_gives_its_uv_rects_from_the_bottom_left_and_rejects_rects_outside_the_texture()
    {
        var texture = new Texture(100, 50);
        var sprite = new Sprite(texture, new Rect(10, 5, 40, 20), new Vector4(5, 2, 5, 2));

        // The rect spans x 10 to 50 of 100 and y 5 to 25 of 50, so 0.1 to 0.5 both ways. The
        // border then takes 5 off each side in x and 2 in y: 15 to 45 and 7 to 23.
        Assert.Equal(new Vector4(0.1f, 0.1f, 0.5f, 0.5f), sprite.OuterUv);
        Assert.Equal(new Vector4(0.15f, 0.14f, 0.45f, 0.46f), sprite.InnerUv);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Rect(90, 0, 20, 10)));
    }
}
