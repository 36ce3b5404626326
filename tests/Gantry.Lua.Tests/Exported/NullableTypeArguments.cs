namespace Gantry.Lua.Tests.Exported;

/// <summary>Methods taking and returning delegates and collections whose type arguments are nullable.</summary>
[LuaExport]
public static class NullableTypeArguments
{
    /// <summary>Calls back once with the bytes and once with null, the length (-1 for null) each time.</summary>
    public static void SendBytes(byte[]? bytes, Action<byte[]?, long> callback)
    {
        callback(bytes, bytes?.LongLength ?? -1);
        callback(null, -1);
    }

    /// <summary>The same delegate type without annotations: its invoker must not clash with the one above.</summary>
    public static void SendLength(byte[] bytes, Action<byte[], long> callback) => callback(bytes, bytes.LongLength);

    /// <summary>What the function answers for <paramref name="text"/> and for null, "null" for a null answer.</summary>
    public static string AskBoth(string? text, Func<string?, int?> ask) =>
        $"{Show(ask(text))},{Show(ask(null))}";

    /// <summary>A C# function for Lua to call: the length of the text, null for null.</summary>
    public static Func<string?, int?> Measure() => text => text?.Length;

    /// <summary>A C# function for Lua to call: the bytes as hex with the number after them, or "null".</summary>
    public static Action<byte[]?, long> Recorder() => (bytes, number) =>
        Recorded = (bytes is null ? "null" : Convert.ToHexString(bytes)) + ":" + number;

    public static string? Recorded { get; set; }

    /// <summary>The items as text, "nil" for each null.</summary>
    public static string Join(List<string?> items) => string.Join(",", items.Select(i => i ?? "nil"));

    /// <summary>The value at the key, "absent" when the key is missing.</summary>
    public static string Pick(Dictionary<string, string?> values, string key) => values.GetValueOrDefault(key) ?? "absent";

    private static string Show(int? value) => value?.ToString() ?? "null";
}
