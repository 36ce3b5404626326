using Gantry.Lua;
using Gantry.Resource.Loaders;

namespace Gantry.Entity.Models;

/// <summary>
/// The model description Lua hands over, {"avatar", "animator", "parts" = {type = {template,
/// parent, material}}}, read into the part dictionary the model states work with, and the path
/// rules of its entries. Every check runs before anything is created, so a bad table changes nothing.
/// </summary>
public static class ModelDescription
{
    public const string AvatarKey = "avatar";
    public const string AnimatorKey = "animator";
    public const string PartsKey = "parts";
    public const string MaterialExt = ".mat";

    /// <summary>A part's template, parent node and replacement material; missing entries are empty.</summary>
    public const int EntryCount = 3;

    /// <summary>
    /// The template file of a model or part path: ".prefab" appended unless the path already ends
    /// with it, or with a model file's own extension (".gltf", ".glb": the content builder makes those
    /// templates), compared without regard to case. An empty path stays empty.
    /// </summary>
    public static string TemplateFile(string? path) =>
        string.IsNullOrEmpty(path) ? "" : GameObjectLoadManager.IsTemplateFile(path) ? path : path + GameObjectLoadManager.TemplateExt;

    /// <summary>The material file of a part's material path: ".mat" appended unless present, without regard to case.</summary>
    public static string MaterialFile(string? path) =>
        string.IsNullOrEmpty(path) ? "" : path.EndsWith(MaterialExt, StringComparison.OrdinalIgnoreCase) ? path : path + MaterialExt;

    /// <summary>The avatar and animator paths of the table; empty when absent or not strings.</summary>
    public static (string Avatar, string Animator) ReadPaths(LuaTable table) =>
        (table.RawGet(AvatarKey) as string ?? "", table.RawGet(AnimatorKey) as string ?? "");

    /// <summary>The description table itself; nil is an error naming <paramref name="operation"/>.</summary>
    public static LuaTable Require(LuaTable? table, string operation) =>
        table ?? throw new ArgumentException($"{operation}: the model description is nil; a table {{avatar, animator, parts}} is needed");

    /// <summary>
    /// The "parts" of the table as part type to its three strings. With <paramref name="keepEmptyTemplate"/>
    /// (the change operations) a part whose template is empty is kept, which removes that part.
    /// A part that is not a table, or has more than three entries, is an error naming <paramref name="operation"/>.
    /// </summary>
    public static Dictionary<string, string[]> ReadParts(LuaTable? table, string operation, bool keepEmptyTemplate)
    {
        var parts = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (Require(table, operation).RawGet(PartsKey) is not LuaTable partTable) return parts;
        foreach (var (key, value) in partTable.Pairs())
        {
            if (value is not LuaTable entry) throw new ArgumentException($"{operation}: part {Describe(key)} is not a table of paths but {LuaTypeName(value)}");
            var length = entry.Length;
            if (length > EntryCount) throw new ArgumentException($"{operation}: part {Describe(key)} has {length} entries; at most {EntryCount} (template, parent node, material)");
            if (key is not string type || type.Length == 0) continue;
            var strings = new string[EntryCount];
            for (var i = 0; i < EntryCount; i++) strings[i] = entry.RawGet((double)(i + 1)) as string ?? "";
            if (strings[0].Length == 0 && !keepEmptyTemplate) continue;
            parts[type] = strings;
        }
        return parts;
    }

    private static string Describe(object key) => key is string text ? $"\"{text}\"" : $"[{key}]";

    private static string LuaTypeName(object? value) => value switch
    {
        null => "nil",
        bool => "a boolean",
        double => "a number",
        string => "a string",
        LuaFunction => "a function",
        _ => "a " + value.GetType().Name,
    };
}
