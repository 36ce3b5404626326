/*
 * Tests the cubemap's strip format, a PNG with the six square faces in one column, and the limits
 * on face count, face length and size. A valid cube goes through EncodeToStrip and FromStrip and
 * must come back unchanged. The other tests pass bad input and check the exception, or check
 * MaxSize against the longest array .NET allows.
 */
using Gantry.Engine.Assets.Textures;

namespace Gantry.Engine.Tests.Assets.Textures;

public class CubemapTests
{
    [Fact]
    public void The_stored_strip_keeps_each_face_in_order_and_reads_back_the_same()
    {
        // Each face is 16 bytes of its own value, 0, 40, 80 and so on up to 200, so swapped faces
        // would show.
        var faces = Enumerable.Range(0, Cubemap.FaceCount).Select(face => Enumerable.Repeat((byte)(face * 40), 2 * 2 * 4).ToArray()).ToArray();
        var cube = new Cubemap(2, faces, "sky");

        var back = Cubemap.FromStrip(cube.EncodeToStrip(), "sky");

        Assert.Equal(2, back.Size);
        foreach (var face in Enum.GetValues<CubemapFace>()) Assert.Equal(faces[(int)face], back.FacePixels(face));
    }

    /// <summary>
    /// A width of 2 needs a height of 12: the first case is far too short, the second one row too
    /// tall.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(2, 13)]
    public void A_strip_that_is_not_six_squares_is_refused_naming_the_asset(int width, int height)
    {
        var png = new Texture(width, height).EncodeToPng();

        var error = Assert.Throws<InvalidDataException>(() => Cubemap.FromStrip(png, "sky"));

        Assert.Contains("'sky'", error.Message);
        Assert.Contains("must be 6 times as tall as wide", error.Message);
    }

    [Fact]
    public void Faces_of_the_wrong_count_or_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Cubemap(2, [new byte[16]], "few"));
        // A 2 x 2 RGBA face takes 16 bytes, so each of these is one byte short.
        Assert.Throws<ArgumentException>(() => new Cubemap(2, [.. Enumerable.Range(0, 6).Select(_ => new byte[15])], "short"));
    }

    [Theory]
    [InlineData(10_000)]
    [InlineData(23_171)]
    [InlineData(int.MaxValue)]
    public void A_face_too_large_for_the_strip_is_refused_before_any_pixel_is_allocated(int size)
    {
        // Four bytes per face is what a 32-bit size * size * 4 wraps to for int.MaxValue, so a
        // length check that overflowed would accept these faces. At 23,171 the same product first
        // passes int.MaxValue.
        var faces = Enumerable.Range(0, Cubemap.FaceCount).Select(_ => new byte[4]).ToArray();

        var forged = Assert.Throws<ArgumentOutOfRangeException>(() => new Cubemap(size, faces, "sky"));
        var blank = Assert.Throws<ArgumentOutOfRangeException>(() => new Cubemap(size, "sky"));

        foreach (var error in new[] { forged, blank })
        {
            Assert.Contains("'sky'", error.Message);
            Assert.Contains($"at most {Cubemap.MaxSize}", error.Message);
        }
    }

    [Fact]
    public void The_largest_face_allowed_still_fits_its_strip_in_one_array()
    {
        // The cast makes the whole product 64-bit. Together the two lines pin MaxSize to 9459: 24
        // bytes times 9459 squared fits Array.MaxLength, and 9460 squared does not.
        Assert.True((long)Cubemap.MaxSize * Cubemap.MaxSize * 4 * Cubemap.FaceCount <= Array.MaxLength);
        Assert.True((long)(Cubemap.MaxSize + 1) * (Cubemap.MaxSize + 1) * 4 * Cubemap.FaceCount > Array.MaxLength);
    }
}
