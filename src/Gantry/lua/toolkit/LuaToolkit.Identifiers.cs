using Gantry.Util;
using System.Globalization;
using System.Text.RegularExpressions;
using Gantry.Formats;
using Gantry.Lua;

namespace Gantry.Lua.Toolkit;

public static partial class LuaToolkit
{
    // Outlives the Lua states: the head state and the main state see the same entries.
    private static readonly Dictionary<string, string?> runtimeData = new(StringComparer.Ordinal);

    /// <summary>Stores or replaces the value (nil allowed); a nil key is ignored.</summary>
    public static void SetRuntimeData(string? key, string? value)
    {
        if (key is not null) runtimeData[key] = value;
    }

    /// <summary>The stored value or nil; with <paramref name="clear"/> the entry is removed after reading.</summary>
    public static string? GetRuntimeData(string? key, bool clear = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!runtimeData.TryGetValue(key, out var value)) return null;
        if (clear) runtimeData.Remove(key);
        return value;
    }

    public static string? md5(string? source) => MD5Utils.CalculateMD5(source);

    /// <summary>A new random identifier, 8-4-4-4-12 lower-case hexadecimal groups.</summary>
    public static string GetGUID() => Guid.NewGuid().ToString("D");

    /// <summary>
    /// An identifier for the outside data service: the signature, the random part and the
    /// scrambled time. The signature uses a value every client carries, so it keeps nothing secret
    /// and proves no origin; it only lets the service tell its own identifiers from noise.
    /// </summary>
    public static string GetOpenDataUUID() =>
        OpenDataUUID(DateTimeOffset.UtcNow, NextRandom(), NextRandom(), CryptoSettings.OpenDataKey);

    // One generator shared by every call: seeding a new one per call repeats values within a clock tick.
    private static int NextRandom() => Random.Shared.Next(int.MaxValue);

    [LuaHide]
    public static string OpenDataUUID(DateTimeOffset now, int first, int second, string key)
    {
        var time = now.ToUnixTimeMilliseconds().ToString("x11", CultureInfo.InvariantCulture);
        var random = first.ToString("x8", CultureInfo.InvariantCulture) + second.ToString("x8", CultureInfo.InvariantCulture);
        var scrambled = time[6..] + new string(time.AsSpan(0, 6).ToArray().Reverse().ToArray());
        return MD5Utils.CalculateMD5(time + random + key) + random + scrambled;
    }

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC; the fraction is dropped.</summary>
    public static string GetTimeStamp() => TimeStamp(DateTimeOffset.UtcNow);

    [LuaHide]
    public static string TimeStamp(DateTimeOffset now) => now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    /// <summary>The text with regular-expression metacharacters and white space escaped.</summary>
    public static string Escape(string text) => Regex.Escape(text);

    /// <summary>Every regular-expression escape replaced by the character it stands for.</summary>
    public static string Unescape(string text) => Regex.Unescape(text);
}
