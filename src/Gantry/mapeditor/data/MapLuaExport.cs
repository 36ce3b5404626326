using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization.Types;

namespace Gantry.MapEditor.Data;

/// <summary>
/// Writes a map as the Lua module the battle scripts require: a table of every stored field under
/// its own name; enumerations as numbers, vectors as {x=, y=, z=}, colours as {r=, g=, b=, a=},
/// lists as 1-based arrays, dictionaries by their keys, floats in their shortest round-trip form.
/// A null field is left out (reads as nil); an empty list is an empty table.
/// </summary>
public static class MapLuaExport
{
    private static readonly HashSet<string> keywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    /// <summary>The module's file below a project folder, named by the map id.</summary>
    public static string ModulePath(string projectRoot, int mapId) =>
        Path.Combine(projectRoot, EditorResDefine.MapLuaMapDataPath, mapId.ToString(CultureInfo.InvariantCulture) + ".lua");

    public static string Export(string projectRoot, MapData map)
    {
        var path = ModulePath(projectRoot, map.SetId);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Write(map), new UTF8Encoding(false));
        return path;
    }

    public static string Write(MapData map)
    {
        var text = new StringBuilder();
        text.Append("-- Map ").Append(map.SetId.ToString(CultureInfo.InvariantCulture)).Append(" (").Append(map.GetType().Name).Append("), written by the map export.\n");
        text.Append("return ");
        WriteValue(text, map, 0);
        return text.Append('\n').ToString();
    }

    private static void WriteValue(StringBuilder text, object value, int depth)
    {
        switch (value)
        {
            case bool flag: text.Append(flag ? "true" : "false"); break;
            case string s: Quote(text, s); break;
            case Enum e: text.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
            case int or long: text.Append(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case float f: Number(text, f); break;
            case double d: Number(text, d); break;
            case Vector2 v: Inline(text, ("x", v.X), ("y", v.Y)); break;
            case Vector3 v: Inline(text, ("x", v.X), ("y", v.Y), ("z", v.Z)); break;
            case Vector2Int v: Inline(text, ("x", v.X), ("y", v.Y)); break;
            case Vector3Int v: Inline(text, ("x", v.X), ("y", v.Y), ("z", v.Z)); break;
            case Color c: Inline(text, ("r", c.R), ("g", c.G), ("b", c.B), ("a", c.A)); break;
            case IDictionary dictionary: Entries(text, depth, dictionary.Keys.Cast<object>().Order(KeyOrder).Select(k => ((string?)Key(k), dictionary[k]))); break;
            case IList list: Entries(text, depth, list.Cast<object?>().Select(item => ((string?)null, item))); break;
            default: Entries(text, depth, Fields(value)); break;
        }
    }

    private static IEnumerable<(string?, object?)> Fields(object record)
    {
        var type = TypeRegistry.FindByClrType(record.GetType()) ?? throw new InvalidOperationException($"{record.GetType().Name} is not a stored type");
        return type.Fields.Select(field => ((string?)Name(field.Name), field.ValueOf(record))).Where(entry => entry.Item2 is not null);
    }

    // Entries with a key are "key = value"; without one they are list items, in order.
    private static void Entries(StringBuilder text, int depth, IEnumerable<(string? Key, object? Value)> entries)
    {
        var indent = new string(' ', 2 * (depth + 1));
        var any = false;
        text.Append('{');
        foreach (var (key, value) in entries)
        {
            text.Append(any ? ",\n" : "\n").Append(indent);
            any = true;
            if (key is not null) text.Append(key).Append(" = ");
            if (value is null) text.Append("nil");
            else WriteValue(text, value, depth + 1);
        }
        if (any) text.Append('\n').Append(' ', 2 * depth);
        text.Append('}');
    }

    // A float vector's components keep their float forms ("0.1", not its double expansion).
    private static void Inline(StringBuilder text, params (string Key, float Value)[] components) =>
        InlineTexts(text, components.Select(c => (c.Key, FloatText(c.Value))));

    private static void Inline(StringBuilder text, params (string Key, int Value)[] components) =>
        InlineTexts(text, components.Select(c => (c.Key, c.Value.ToString(CultureInfo.InvariantCulture))));

    private static void InlineTexts(StringBuilder text, IEnumerable<(string Key, string Number)> components)
    {
        text.Append('{').AppendJoin(", ", components.Select(c => c.Key + " = " + c.Number)).Append('}');
    }

    private static void Number(StringBuilder text, float value) => text.Append(FloatText(value));

    // The shortest text that reads back as the same float: what the designer typed, not its double expansion.
    private static string FloatText(float value) => float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : NonFinite(value);

    private static void Number(StringBuilder text, double value) =>
        text.Append(double.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : NonFinite(value));

    private static string NonFinite(double value) => double.IsNaN(value) ? "(0/0)" : value > 0 ? "math.huge" : "-math.huge";

    // Integer keys by value, text keys by their characters, whatever the culture.
    private static readonly Comparer<object> KeyOrder = Comparer<object>.Create((a, b) =>
        a is string x && b is string y ? string.CompareOrdinal(x, y) : Comparer<object>.Default.Compare(a, b));

    private static string Key(object key) => key is string s ? $"[{QuoteText(s)}]" : $"[{Convert.ToString(key, CultureInfo.InvariantCulture)}]";

    private static string Name(string field) =>
        !keywords.Contains(field) && field.Length > 0 && (char.IsAsciiLetter(field[0]) || field[0] == '_') && field.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
            ? field
            : $"[{QuoteText(field)}]";

    private static string QuoteText(string s)
    {
        var text = new StringBuilder();
        Quote(text, s);
        return text.ToString();
    }

    // Control characters as decimal escapes; everything else, UTF-8 included, as it is.
    private static void Quote(StringBuilder text, string s)
    {
        text.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case < ' ' or '\x7f': text.Append('\\').Append(((int)c).ToString("D3", CultureInfo.InvariantCulture)); break;
                default: text.Append(c); break;
            }
        }
        text.Append('"');
    }
}
