using Gantry.Util;

namespace Gantry.Util;

/// <summary>Path tidying used across the resource code, and the player-input test.</summary>
public static class StringExtension
{
    private static readonly char[] _slashs = ['/', '\\'];

    /// <summary>Every "\" becomes "/".</summary>
    public static string Pretty(this string old) => old.Replace('\\', '/');

    public static string TrimStartSlash(this string old) => old.TrimStart(_slashs);

    public static string TrimEndSlash(this string old) => old.TrimEnd(_slashs);

    public static string TrimIfStartsWith(this string str, string prefix) =>
        !string.IsNullOrEmpty(prefix) && str.StartsWith(prefix, StringComparison.Ordinal) ? str[prefix.Length..] : str;

    public static string TrimIfEndsWith(this string str, string postfix) =>
        !string.IsNullOrEmpty(postfix) && str.EndsWith(postfix, StringComparison.Ordinal) ? str[..^postfix.Length] : str;

    /// <summary>True when a touch is down or any key or button went down this frame.</summary>
    public static bool IsPlayerTouch() => GantryUtils.IsPlayerTouch();
}
