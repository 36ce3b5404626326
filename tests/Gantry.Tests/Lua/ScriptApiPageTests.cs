/*
 * Builds the script API page from the binding tables and checks that the copy in the repository
 * matches it. Page picks and sorts the bindings, WriteType writes one section for each, and Line
 * and Describe format the member lists. RepositoryRoot finds the folder that the page's path is
 * relative to. The order is fixed at every level, so that the same bindings give the same text and
 * a difference means that the bindings or the page have changed.
 */
using System.Text;
using Gantry.Lua.Binding;
using Gantry.Util;

namespace Gantry.Tests.Lua;

/// <summary>
/// docs/subsystems/script-engine-api.md is written from the binding tables: the engine types scripts
/// meet, with every member under its Lua name. Set GANTRY_WRITE_DOCS=1 to rewrite it after a change.
/// </summary>
public sealed class ScriptApiPageTests
{
    private const string PagePath = "docs/subsystems/script-engine-api.md";

    // Extension classes whose methods scripts call on engine objects.
    private static readonly Type[] ExtensionClasses =
        [typeof(Gantry.Lua.SceneScripting), typeof(GameObjectExtension), typeof(ComponentExtension), typeof(TransformExtension)];

    [Fact]
    public void The_script_engine_api_page_lists_the_bound_engine_types_and_members()
    {
        var page = Page();
        var path = Path.Combine(RepositoryRoot(), PagePath);
        // In write mode the file is replaced before the comparison, so the test then passes.
        // Otherwise the text must match exactly, down to the \n line ends used by Page.
        if (Environment.GetEnvironmentVariable("GANTRY_WRITE_DOCS") == "1") File.WriteAllText(path, page);
        Assert.True(File.Exists(path) && File.ReadAllText(path) == page,
            $"{PagePath} is out of date with the bindings; rerun this test with GANTRY_WRITE_DOCS=1 to rewrite it");
    }

    private static string Page()
    {
        // The value is not used; reading it makes sure the generated bindings are in place before
        // the catalog is queried.
        _ = Gantry.LuaBindings.Classes;
        // Keeps the types of the engine assembly and the two facades that have a Lua name. A type
        // bound more than once is listed once, by its first binding.
        var bindings = LuaBindingCatalog.All
            .Where(b => b.Type.Assembly == typeof(Gantry.Engine.Scene.SceneObject).Assembly
                || b.Type == typeof(Gantry.Lua.ScreenFacade) || b.Type == typeof(Gantry.Lua.ApplicationFacade))
            .Where(b => b.LuaName.Length > 0)
            .GroupBy(b => b.Type).Select(g => g.First())
            .OrderBy(b => b.LuaName, StringComparer.Ordinal).ToList();
        var extensions = LuaBindingCatalog.All.Where(b => ExtensionClasses.Contains(b.Type))
            .SelectMany(b => b.Members.Where(m => m.Kind == LuaMemberKind.Extension).Select(m => (Class: b.LuaName, Member: m))).ToList();

        var text = new StringBuilder();
        text.Append("# Engine types for scripts\n\n")
            .Append("Written from the binding tables by ScriptApiPageTests (GANTRY_WRITE_DOCS=1 rewrites it); the naming\n")
            .Append("rule and the value types are described in lua-binding.md. `obj.member` reads (and, marked rw,\n")
            .Append("writes) a value, `obj:Method(...)` calls a method, `Type.Member` is static. An object also has the\n")
            .Append("members of its base types.\n");
        foreach (var binding in bindings) WriteType(text, binding, bindings, extensions);
        return text.ToString();
    }

    private static void WriteType(StringBuilder text, LuaClassBinding binding, List<LuaClassBinding> bindings, List<(string Class, LuaMember Member)> extensions)
    {
        text.Append($"\n## {binding.LuaName}\n\n`{binding.Type.FullName}`");
        // Only the direct base type is looked up among the listed bindings. If it is not listed,
        // the heading names no base, even if a more distant one is.
        var baseBinding = bindings.FirstOrDefault(b => b.Type == binding.Type.BaseType);
        text.Append(baseBinding is null ? "\n" : $", base type {baseBinding.LuaName}\n");
        Line(text, "static", binding.Members.Where(m => m.Kind is LuaMemberKind.StaticMethod or LuaMemberKind.StaticProperty or LuaMemberKind.Constant).Select(Describe));
        Line(text, "values", binding.Members.Where(m => m.Kind == LuaMemberKind.Property).Select(Describe));
        // An extension is listed only under the exact type it targets, with its class in brackets;
        // types derived from that one do not repeat it.
        Line(text, "methods", binding.Members.Where(m => m.Kind == LuaMemberKind.Method).Select(Describe)
            .Concat(extensions.Where(e => e.Member.Target == binding.Type).Select(e => $"`{e.Member.Name}` ({e.Class})")));
    }

    private static void Line(StringBuilder text, string label, IEnumerable<string> members)
    {
        // Overloads give the same text, so Distinct folds them into one entry. An empty list
        // writes no line at all.
        var list = members.Distinct().Order(StringComparer.Ordinal).ToList();
        if (list.Count > 0) text.Append($"- {label}: {string.Join(", ", list)}\n");
    }

    /// <summary>
    /// A Setter of 0 means that the value can only be read, so `ID` stands alone, while a writable
    /// one becomes `ID` rw. Constants also show their value; methods and other kinds show just the
    /// name.
    /// </summary>
    private static string Describe(LuaMember member) => member.Kind switch
    {
        LuaMemberKind.Property or LuaMemberKind.StaticProperty => member.Setter == 0 ? $"`{member.Name}`" : $"`{member.Name}` rw",
        LuaMemberKind.Constant => $"`{member.Name}` = {member.Value}",
        _ => $"`{member.Name}`",
    };

    internal static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries to the first one that holds Gantry.sln.
        // Parent is null above the file system root, which ends the loop and leads to the
        // exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Gantry.sln"))) return folder.FullName;
        }
        throw new InvalidOperationException("Gantry.sln not found above " + AppContext.BaseDirectory);
    }
}
