using System.Globalization;
using Gantry.Formats;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// Typed readers of a JSON object's members. A number is read from the member's text form, so
/// digits sent as a JSON string read as the number. A missing member, or one holding JSON null,
/// gives the reader's default; a member whose text is not the number asked for raises
/// <see cref="FormatException"/>, and a node that is not an object raises <see cref="ArgumentException"/>.
/// </summary>
public static class DataUtils
{
    public static int GetInt(JsonData? data, string key) => Read(data, key, text => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture), 0);

    public static long GetLong(JsonData? data, string key) => Read(data, key, text => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture), 0L);

    public static double GetDouble(JsonData? data, string key) => Read(data, key, text => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture), 0.0);

    public static string GetString(JsonData? data, string key) => Read(data, key, text => text, "");

    public static JsonData? GetData(JsonData? data, string key) => Member(data, key);

    /// <summary>The member converted by kind: a text, a boxed int, long, double or boolean, or the node itself for an object or array.</summary>
    public static object? GetObject(JsonData? map, string key) => Member(map, key) is { } member ? ValueOf(member) : null;

    public static object? ValueOf(JsonData node) => node.IsObject || node.IsArray ? node : node.Value;

    private static T Read<T>(JsonData? data, string key, Func<string, T> parse, T absent) =>
        Member(data, key) is { } member ? parse(member.ToString()) : absent;

    private static JsonData? Member(JsonData? data, string key)
    {
        if (data is null || !data.IsObject) throw new ArgumentException($"Reading \"{key}\" needs a JSON object, not {(data is null ? "nothing" : data.Type)}.", nameof(data));
        return data.TryGet(key, out var member) && !member.IsNone ? member : null;
    }
}
