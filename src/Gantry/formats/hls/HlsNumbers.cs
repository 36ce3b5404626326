using System.Globalization;

namespace Gantry.Formats.Hls;

/// <summary>
/// Numbers of playlist texts, always in invariant form ("." as decimal point). A text that is not
/// a number fails with a format error that names what was being read.
/// </summary>
internal static class HlsNumbers
{
    private const NumberStyles DecimalStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
        | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    public static long ParseLong(ReadOnlySpan<char> text, string what) =>
        Parse(text, what, "a decimal integer", t => long.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public static int ParseInt(ReadOnlySpan<char> text, string what) =>
        Parse(text, what, "a decimal integer", t => int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture));

    // The platform also reads "NaN" and "Infinity", which no playlist duration may be.
    public static double ParseDouble(ReadOnlySpan<char> text, string what) =>
        Parse(text, what, "a decimal number", t => double.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture) is var value && double.IsFinite(value)
            ? value
            : throw new FormatException());

    /// <summary>An exact decimal that keeps its digits as written ("29.970" stays "29.970").</summary>
    public static decimal ParseDecimal(ReadOnlySpan<char> text, string what) =>
        Parse(text, what, "a decimal number", t => decimal.Parse(t, DecimalStyle, CultureInfo.InvariantCulture));

    /// <summary>The shortest invariant text that reads back as the same number: 10.0 gives "10", 5.005 gives "5.005".</summary>
    public static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(decimal value) => value.ToString(CultureInfo.InvariantCulture);

    private delegate T Parser<out T>(ReadOnlySpan<char> text);

    private static T Parse<T>(ReadOnlySpan<char> text, string what, string kind, Parser<T> parse)
    {
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException($"{what}: \"{text}\" is not {kind}", e);
        }
    }
}
