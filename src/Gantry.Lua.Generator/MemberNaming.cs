using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Gantry.Lua.Generator;

/// <summary>
/// The Lua names of one type's members. Types exported from this assembly use their C# names (or
/// [LuaName]); types of another assembly exported by [assembly: LuaExportType] use the script names
/// of engines of this kind: properties, fields and events in lower camel case, methods as declared,
/// with per-member adjustments from [assembly: LuaExportMember].
/// </summary>
internal sealed class MemberNaming
{
    public static readonly MemberNaming Declared = new MemberNaming(scriptStyle: false, new Dictionary<string, MemberRule>());

    private readonly bool scriptStyle;
    private readonly Dictionary<string, MemberRule> rules;

    private MemberNaming(bool scriptStyle, Dictionary<string, MemberRule> rules)
    {
        this.scriptStyle = scriptStyle;
        this.rules = rules;
    }

    /// <summary>The script naming rule, with the adjustments the compilation declares for <paramref name="type"/>.</summary>
    public static MemberNaming ScriptStyle(INamedTypeSymbol type, Compilation compilation)
    {
        var rules = new Dictionary<string, MemberRule>();
        foreach (var attribute in compilation.Assembly.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() != KnownNames.ExportMemberAttribute) continue;
            if (attribute.ConstructorArguments.Length != 2
                || !SymbolEqualityComparer.Default.Equals(attribute.ConstructorArguments[0].Value as ITypeSymbol, type)
                || attribute.ConstructorArguments[1].Value is not string member) continue;
            var named = attribute.NamedArguments.ToDictionary(a => a.Key, a => a.Value.Value);
            rules[member] = new MemberRule(
                named.TryGetValue("Name", out var name) ? name as string : null,
                named.TryGetValue("ReadOnly", out var readOnly) && readOnly is true,
                named.TryGetValue("Hidden", out var hidden) && hidden is true);
        }
        return new MemberNaming(scriptStyle: true, rules);
    }

    public string NameOf(ISymbol member)
    {
        if (BindingEmitter.LuaNameOf(member) is { } declared) return declared;
        if (rules.TryGetValue(member.Name, out var rule) && rule.Name is not null) return rule.Name;
        return scriptStyle && member is not IMethodSymbol ? LowerCamel(member.Name) : member.Name;
    }

    public bool IsHidden(ISymbol member) => rules.TryGetValue(member.Name, out var rule) && rule.Hidden;

    public bool IsReadOnly(ISymbol member) => rules.TryGetValue(member.Name, out var rule) && rule.ReadOnly;

    /// <summary>"LocalPosition" to "localPosition"; a leading acronym is lowered whole ("UIScale" to "uiScale").</summary>
    public static string LowerCamel(string name)
    {
        var upper = 0;
        while (upper < name.Length && char.IsUpper(name[upper])) upper++;
        if (upper == 0) return name;
        // In "UIScale" the S begins the next word; in "ID" or "X" every capital belongs to the first.
        var lowered = upper > 1 && upper < name.Length && char.IsLower(name[upper]) ? upper - 1 : upper;
        return name.Substring(0, lowered).ToLowerInvariant() + name.Substring(lowered);
    }

    private sealed class MemberRule
    {
        public MemberRule(string? name, bool readOnly, bool hidden)
        {
            Name = name;
            ReadOnly = readOnly;
            Hidden = hidden;
        }

        public string? Name { get; }

        public bool ReadOnly { get; }

        public bool Hidden { get; }
    }
}
