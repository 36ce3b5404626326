/*
 * Offers scripts small static methods, each with a parameter or return shape that the binding
 * layer must convert: overloads, defaults, params arrays, out and ref parameters, collections,
 * structs and nullable values. The methods are independent and keep no state, and their results
 * make visible what arrived from Lua.
 */
using System.Numerics;

namespace Gantry.Lua.Tests.Exported;

/// <summary>Static members for overload, optional, params and out tests.</summary>
[LuaExport]
public static class Arithmetic
{
    public const int Answer = 42;

    /// <summary>
    /// C# code can still assign this field; only the attribute marks it as read-only for Lua.
    /// </summary>
    [LuaReadOnly]
    public static string Motto = "sum";

    public static double Add(double a, double b, double c) => a + b + c;

    /// <summary>
    /// Each Describe overload starts its text with a different word, so the result tells which one
    /// was chosen for a Lua argument.
    /// </summary>
    public static string Describe(int value) => "int " + value;

    public static string Describe(string value) => "string " + value;

    public static string Describe(byte[] value) => "bytes " + value.Length;

    public static string Describe(Vector3 value) => $"vector {value.X},{value.Y},{value.Z}";

    public static string Describe(Counter value) => "counter " + value.Value;

    public static string Describe(object? value) => "object " + (value?.GetType().Name ?? "null");

    public static string Describe(int a, string b) => $"pair {a} {b}";

    [LuaName("DescribeBytes")]
    public static string DescribeRaw(byte[] value) => "raw " + string.Join(",", value);

    /// <summary>
    /// Greet("Ann", "Hi", 2) gives "Hi Ann Hi Ann"; with times at 0 the result is empty.
    /// </summary>
    public static string Greet(string name, string greeting = "Hello", int times = 1) =>
        string.Join(" ", Enumerable.Repeat($"{greeting} {name}", times));

    public static int Sum(params int[] values) => values.Sum();

    /// <summary>
    /// Max throws on an empty array, whereas Sum above gives 0.
    /// </summary>
    public static int Largest(int[] values) => values.Max();

    /// <summary>
    /// Sorting by key makes the text independent of the dictionary's own order.
    /// </summary>
    public static string Named(Dictionary<int, string> names) => string.Join(",", names.OrderBy(n => n.Key).Select(n => $"{n.Key}={n.Value}"));

    public static int Steps(Dictionary<string, int> steps) => steps.Values.Sum();

    /// <summary>
    /// The char is printed as its code, so 'A' appears as 65.
    /// </summary>
    public static string Integers(sbyte a, byte b, short c, ushort d, uint e, long f, ulong g, char h) =>
        FormattableString.Invariant($"{a} {b} {c} {d} {e} {f} {g} {(int)h}");

    public static string Join(string separator, params object?[] parts) => string.Join(separator, parts.Select(p => p?.ToString() ?? "nil"));

    public static bool TryParse(string text, out int value) => int.TryParse(text, out value);

    public static int Divide(int a, int b, out int remainder)
    {
        // A zero b throws here, before anything is returned. Division truncates towards zero: -17
        // and 5 give -3, remainder -2.
        remainder = a % b;
        return a / b;
    }

    public static void Swap(ref int a, ref int b) => (a, b) = (b, a);

    public static Vector3 Scale(Vector3 v, float factor) => v * factor;

    public static Quaternion Identity() => Quaternion.Identity;

    public static TestColor Brighten(TestColor color) => new() { R = color.R * 2, G = color.G * 2, B = color.B * 2, A = color.A };

    /// <summary>
    /// Anything other than Async becomes Async, so Later does too.
    /// </summary>
    public static Mode Flip(Mode mode) => mode == Mode.Async ? Mode.Sync : Mode.Async;

    public static byte[] Bytes(int count) => Enumerable.Range(0, count).Select(i => (byte)i).ToArray();

    public static int Length(byte[] data) => data.Length;

    public static string[] Split(string text) => text.Split(',');

    public static int CountNames(List<string> names) => names.Count;

    public static double Total(Dictionary<string, double> values) => values.Values.Sum();

    /// <summary>Each counter's value plus its entry.</summary>
    public static Dictionary<Counter, int> Advance(Dictionary<Counter, int> steps) =>
        steps.ToDictionary(entry => entry.Key, entry => entry.Key.Value + entry.Value);

    public static Dictionary<double, string> Label(double key, string label) => new() { [key] = label };

    public static uint ToUnsigned(uint value) => value;

    public static int? Maybe(int? value) => value;

    public static void Fail(string message) => throw new InvalidOperationException(message);
}
