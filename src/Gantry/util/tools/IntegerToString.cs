using System.Globalization;

namespace Gantry.Util.Tools;

/// <summary>
/// Texts of integers for the battle number widgets: the small values they show every frame come
/// from a cache filled on first use, and huge values shrink to a thousands count with "K".
/// </summary>
public static class IntegerToString
{
    public const int DMG_MAX_VALUE = 1000000;
    public const int MIN_VALUE = -2000;
    public const int MAX_VALUE = 1000;

    private static readonly string?[] StrCache = new string?[MAX_VALUE - MIN_VALUE + 1];

    public static string GetStringValue(int value)
    {
        if (value > DMG_MAX_VALUE)
            return Decimal(value / 1000) + "K";
        if (value < MIN_VALUE || value > MAX_VALUE)
            return Decimal(value);
        return StrCache[value - MIN_VALUE] ??= Decimal(value);
    }

    // Invariant so a culture with another minus sign cannot change what the widgets draw.
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
