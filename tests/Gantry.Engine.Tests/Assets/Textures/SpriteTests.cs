/*
 * Tests that the Sprite constructor refuses NaN and infinite numbers in its rect, border, pixels
 * per unit and pivot. Each data row spoils one value, and the test expects the exception to name
 * the parameter that holds it.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.Tests.Assets.Textures;

public sealed class SpriteTests
{
    /// <summary>
    /// The first column must match the constructor's parameter name, since it is compared with
    /// ParamName. NaN makes every ordered comparison false, so a check such as "less than zero"
    /// alone would let it through.
    /// </summary>
    public static TheoryData<string, Rect, Vector4, float, Vector2?> NotFinite => new()
    {
        { "rect", new Rect(float.NaN, 0, 2, 2), default, 100, null },
        { "rect", new Rect(0, 0, float.NaN, 2), default, 100, null },
        { "border", new Rect(0, 0, 2, 2), new Vector4(float.NaN, 0, 0, 0), 100, null },
        { "border", new Rect(0, 0, 2, 2), new Vector4(0, 0, float.PositiveInfinity, 0), 100, null },
        { "pixelsPerUnit", new Rect(0, 0, 2, 2), default, float.NaN, null },
        { "pixelsPerUnit", new Rect(0, 0, 2, 2), default, float.PositiveInfinity, null },
        { "pivot", new Rect(0, 0, 2, 2), default, 100, new Vector2(float.NaN, 0.5f) },
        { "pivot", new Rect(0, 0, 2, 2), default, 100, new Vector2(0.5f, float.NegativeInfinity) },
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void A_value_that_is_no_finite_number_is_refused_instead_of_placing_the_sprite_nowhere(string parameter, Rect rect, Vector4 border, float pixelsPerUnit, Vector2? pivot)
    {
        var texture = new Texture(4, 4, "Sheet");

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, rect, border, pixelsPerUnit, "s", pivot));

        Assert.Equal(parameter, error.ParamName);
    }
}
