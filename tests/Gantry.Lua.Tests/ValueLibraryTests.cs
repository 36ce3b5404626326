/*
 * Compares the vector, quaternion, colour and rectangle values that scripts use with the engine's
 * own arithmetic. Cases pairs a Lua expression with expected components, either written out or
 * computed by Rotations and System.Numerics; the theory evaluates the expression and compares them
 * one by one. The other tests cover equality and helper answers, copying between Lua and C#, and
 * plain tables passed as vectors.
 */
using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Lua.Tests;

/// <summary>The value types scripts build and get back: vectors, quaternions, colours and rectangles.</summary>
public sealed class ValueLibraryTests : BoundState
{
    /// <summary>
    /// Expected axis for the Slerp case: halfway from identity to a 90 degree turn about (1, 2, 3)
    /// is a 45 degree turn about the same direction.
    /// </summary>
    private static readonly Vector3 Axis = Vector3.Normalize(new Vector3(1, 2, 3));

    /// <summary>A Lua expression giving a value, and the numbers of that value (x, y, z, w or r, g, b, a) as the engine computes them.</summary>
    public static TheoryData<string, float[]> Cases() => new()
    {
        { "Vector3.New(1, 2, 3) + Vector3(4, 5, 6)", [5, 7, 9] },
        { "Vector3.New(1, 2, 3) - Vector3.one", [0, 1, 2] },
        { "2 * Vector3.New(1, 2, 3) / 4", [0.5f, 1, 1.5f] },
        { "-Vector3.up", [0, -1, 0] },
        { "Vector3.Cross(Vector3.right, Vector3.up)", [0, 0, 1] },
        { "Vector3.New(3, 0, 4).normalized", [0.6f, 0, 0.8f] },
        { "Vector3.Lerp(Vector3.zero, Vector3.New(10, 0, 0), 1.5)", [10, 0, 0] },
        { "Vector3.Project(Vector3.New(2, 3, 0), Vector3.right)", [2, 0, 0] },
        { "Vector3.MoveTowards(Vector3.zero, Vector3.New(0, 0, 10), 4)", [0, 0, 4] },
        { "Vector2.New(3, 4) * 2", [6, 8] },
        { "Vector2.Scale(Vector2.New(1, 2), Vector2.New(3, 4))", [3, 8] },
        { "Vector4.New(1, 2, 3, 4) - Vector4.one", [0, 1, 2, 3] },
        { "Quaternion.Euler(30, 45, 60)", Q(Rotations.Euler(30, 45, 60)) },
        { "Quaternion.Euler(Vector3.New(-10, 200, 5))", Q(Rotations.Euler(-10, 200, 5)) },
        { "Quaternion.AngleAxis(70, Vector3.New(1, 2, 3))", Q(Rotations.AngleAxis(70, new Vector3(1, 2, 3))) },
        { "Quaternion.Euler(0, 90, 0) * Quaternion.Euler(90, 0, 0)", Q(Rotations.Euler(0, 90, 0) * Rotations.Euler(90, 0, 0)) },
        { "Quaternion.Euler(30, 45, 60) * Vector3.New(1, 2, 3)", V(Vector3.Transform(new Vector3(1, 2, 3), Rotations.Euler(30, 45, 60))) },
        { "Quaternion.LookRotation(Vector3.New(1, 2, -3))", Q(Rotations.LookRotation(new Vector3(1, 2, -3))) },
        { "Quaternion.LookRotation(Vector3.New(-1, -2, -0.5), Vector3.New(0, 0, 1))", Q(Rotations.LookRotation(new Vector3(-1, -2, -0.5f), Vector3.UnitZ)) },
        { "Quaternion.LookRotation(Vector3.down)", Q(Rotations.LookRotation(-Vector3.UnitY)) },
        { "Quaternion.Euler(30, 45, 60).eulerAngles", [30, 45, 60] },
        { "Quaternion.Euler(-30, 0, 0).eulerAngles", [330, 0, 0] },
        { "Quaternion.Inverse(Quaternion.Euler(30, 45, 60))", Q(Quaternion.Inverse(Rotations.Euler(30, 45, 60))) },
        { "Quaternion.Slerp(Quaternion.identity, Quaternion.AngleAxis(90, Vector3.New(1, 2, 3)), 0.5)", Q(Rotations.AngleAxis(45, Axis)) },
        { "Color.New(1, 0.5, 0) * 0.5", [0.5f, 0.25f, 0, 0.5f] },
        { "Color.Lerp(Color.black, Color.white, 0.25)", [0.25f, 0.25f, 0.25f, 1] },
        { "Color.red * Color.New(0.5, 1, 1, 0.5)", [0.5f, 0, 0, 0.5f] },
        { "Arithmetic.Scale(Vector3.New(1, 2, 3), 2) + Vector3.one", [3, 5, 7] },
    };

    /// <summary>
    /// Components are compared one by one, so sign matters: q and -q are the same rotation but
    /// would not match here.
    /// </summary>
    private static float[] Q(Quaternion q) => [q.X, q.Y, q.Z, q.W];

    private static float[] V(Vector3 v) => [v.X, v.Y, v.Z];

    /// <summary>
    /// Several cases pin down edges. Lerp with 1.5 stops at the end value 10, MoveTowards covers at
    /// most 4 of the 10 units, an Euler angle of -30 reads back as 330, and a colour made without
    /// alpha has alpha 1, so halving it gives 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Value_arithmetic_and_helpers_match_the_engine(string expression, float[] expected)
    {
        // A colour case must start with "Color" and list four numbers to be read as r, g, b, a.
        // All others read x, y, z, w, even "2 * Vector3..." or "Arithmetic.Scale(...)", whose text
        // starts with something else.
        var fields = expected.Length == 4 && expression.StartsWith("Color", StringComparison.Ordinal) ? "r, v.g, v.b, v.a" : "x, v.y, v.z, v.w";
        var values = Lua.DoString($"local v = {expression} return v.{fields}");
        // Only as many components are checked as the case lists, so the z and w read from a
        // Vector2 are ignored. Lua numbers arrive as doubles and the expected values are floats,
        // hence the tolerance of 1e-4.
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - (double)values[i]!) < 1e-4, $"{expression}: component {i} is {values[i]}, expected {expected[i]}");
    }

    /// <summary>
    /// Equality allows a small error: a difference of 0.000001 is equal, 0.01 is not. A rectangle
    /// leaves out its right edge, so x = 10 is outside a width of 10 from 0, while one starting at
    /// 9 still overlaps it.
    /// </summary>
    [Theory]
    [InlineData("Vector3.New(1, 2, 3) == Vector3.New(1, 2, 3.000001)", true)]
    [InlineData("Vector3.New(1, 2, 3) == Vector3.New(1, 2, 3.01)", false)]
    [InlineData("Quaternion.Euler(0, 90, 0) == Quaternion.AngleAxis(90, Vector3.up)", true)]
    [InlineData("Quaternion.Euler(0, 90, 0) == Quaternion.Euler(0, 91, 0)", false)]
    [InlineData("Color.gray == Color.New(0.5, 0.5, 0.5, 1)", true)]
    [InlineData("Rect.New(0, 0, 10, 10) == Rect.MinMaxRect(0, 0, 10, 10)", true)]
    [InlineData("Rect.New(0, 0, 10, 10):Contains(Vector2.New(10, 5))", false)]
    [InlineData("Rect.New(0, 0, 10, 10):Overlaps(Rect.New(9, 9, 5, 5))", true)]
    [InlineData("Vector3.New(3, 4, 0).magnitude == 5 and Vector3.Distance(Vector3.zero, Vector3.New(0, 3, 4)) == 5", true)]
    [InlineData("math.abs(Vector3.Angle(Vector3.right, Vector3.up) - 90) < 1e-9", true)]
    [InlineData("math.abs(Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0, 60, 0)) - 60) < 1e-4", true)]
    [InlineData("tostring(Vector3.New(1, 2.5, -3)) == '(1.00, 2.50, -3.00)'", true)]
    public void Comparisons_and_helpers_answer_as_the_engine_does(string expression, bool expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void Constants_and_values_from_C_sharp_are_fresh_copies()
    {
        // Setting z.x to 5 must leave Vector3.zero.x at 0, and the later change to 1 must leave
        // back.x at 5, as back is a separate value. The shared metatable shows that a value from
        // C# gets the same operators as one built in Lua.
        Assert.Equal(new object?[] { 0.0, 5.0, 1.0, true },
            Lua.DoString("""
                local z = Vector3.zero
                z.x = 5
                local back = Arithmetic.Scale(z, 1)
                z.x = 1
                return Vector3.zero.x, back.x, Arithmetic.Identity().w, getmetatable(back) == getmetatable(Vector3.one)
                """));
    }

    /// <summary>
    /// The table has no metatable and no y, so Describe must accept it by its fields and take y as
    /// 0.
    /// </summary>
    [Fact]
    public void A_plain_table_still_crosses_and_missing_fields_read_zero() =>
        Assert.Equal("vector 1,0,3", Eval("Arithmetic.Describe({ x = 1, z = 3 })"));
}
