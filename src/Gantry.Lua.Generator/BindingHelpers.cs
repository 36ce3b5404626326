using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Gantry.Lua.Generator;

/// <summary>
/// Private helpers a binding class needs besides its entry points: invokers that turn Lua
/// functions into delegates, readers and pushers of value-table structs, and the callable
/// bindings of delegate types that may reach Lua.
/// </summary>
internal sealed class BindingHelpers
{
    private const string M = KnownNames.Marshal;

    private readonly Dictionary<string, string?> factories = new Dictionary<string, string?>();
    private readonly Dictionary<string, (string?, string?)> valueTables = new Dictionary<string, (string?, string?)>();
    private readonly Dictionary<string, int> invokerForms = new Dictionary<string, int>();
    private readonly CodeWriter code = new CodeWriter();

    /// <summary>Delegate types met in this binding; each gets a callable binding.</summary>
    public List<INamedTypeSymbol> DelegateTypes { get; } = new List<INamedTypeSymbol>();

    public string Code => code.ToString();

    /// <summary>A C# identifier for the run-time type: nullable reference annotations do not change it.</summary>
    public static string Identifier(ITypeSymbol type) =>
        new string(type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "")
            .Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());

    /// <summary>The name of a method making the delegate from a LuaFunction, or null when its signature cannot cross.</summary>
    public string? DelegateFactory(INamedTypeSymbol type, Conversions conversions)
    {
        var name = Conversions.Name(type);
        if (factories.TryGetValue(name, out var known)) return known;
        var invoke = type.DelegateInvokeMethod;
        var id = InvokerIdentifier(type);
        var factory = "MakeDelegate_" + id;
        factories[name] = factory;
        if (invoke is null || invoke.Parameters.Any(p => p.RefKind != RefKind.None) || invoke.ReturnsByRef)
            return factories[name] = null;

        var parameters = invoke.Parameters.Select(p => conversions.For(p.Type)).ToList();
        var result = invoke.ReturnsVoid ? null : conversions.For(invoke.ReturnType);
        if (parameters.Any(p => p is null) || (!invoke.ReturnsVoid && result is null)) return factories[name] = null;

        // Declared nullability, so the method group matches the delegate exactly.
        var signature = string.Join(", ", invoke.Parameters.Select((p, i) => $"{Conversions.DeclaredName(p.Type)} a{i}"));
        var returnType = invoke.ReturnsVoid ? "void" : Conversions.DeclaredName(invoke.ReturnType);
        code.Open($"private sealed class Invoker_{id} : {KnownNames.DelegateTarget}")
            .Line($"public Invoker_{id}({KnownNames.Function} function) : base(function) {{ }}")
            .Line()
            .Open($"public {returnType} Invoke({signature})")
            .Line("var state = Function.State;");
        // A handler of a closed state went with its scripts: a C# event it was added to, raised
        // later, goes on to its other handlers. A delegate that owes a result cannot give one.
        if (invoke.ReturnsVoid) code.Line("if (state.IsDisposed) return;");
        // Raised on a worker: a call without a result waits for the state's thread, one with a result cannot.
        var arguments = string.Join(", ", invoke.Parameters.Select((_, i) => "a" + i));
        code.Line(invoke.ReturnsVoid ? "if (!state.IsOwnerThread) { PostInvoke(" + arguments + "); return; }" : "if (!state.IsOwnerThread) ThrowOffOwnerThread();");
        code.Line("var L = state.Handle;")
            .Line("var stackBase = state.BeginCall(Function);")
            .Open("try");
        for (var i = 0; i < parameters.Count; i++) code.Line(parameters[i]!.Push("L", "a" + i));
        code.Line($"state.Execute(stackBase, {parameters.Count}, {(result is null ? 0 : 1)});");
        if (result is not null) code.Line($"return {result.Read("L", "stackBase + 2")};");
        code.Close();
        // A result out of an integral type's range is no argument of the bound call that invoked the delegate.
        if (result is { IsNumber: true })
            code.Open($"catch ({KnownNames.ArgumentException} bad)")
                .Line($"throw new {KnownNames.Exception}(\"the Lua function's result: \" + bad.Message);")
                .Close();
        code.Open("finally")
            .Line("state.EndCall(stackBase);")
            .Close()
            .Close();
        // Apart, so the closure is made only for a posted call.
        if (invoke.ReturnsVoid) code.Line().Line($"private void PostInvoke({signature}) => PostToOwnerThread(() => Invoke({arguments}));");
        code.Close()
            .Line()
            .Line($"private static {name} {factory}({KnownNames.Function} function) => new Invoker_{id}(function).Invoke;")
            .Line();
        if (!DelegateTypes.Contains(type, SymbolEqualityComparer.Default)) DelegateTypes.Add(type);
        return factory;
    }

    /// <summary>
    /// Each annotated form of a delegate type (Action&lt;string&gt;, Action&lt;string?&gt;) gets its own
    /// invoker, whose signature matches that form's nullability; they share one run-time type.
    /// </summary>
    private string InvokerIdentifier(INamedTypeSymbol type)
    {
        var id = Identifier(type);
        invokerForms.TryGetValue(id, out var earlier);
        invokerForms[id] = earlier + 1;
        return earlier == 0 ? id : id + "_" + earlier;
    }

    /// <summary>
    /// Reader and pusher of a struct crossing as a table of numbers: its public fields, or, for a
    /// positional struct (a record struct), its constructor's parameters and the matching properties.
    /// Nulls when it cannot.
    /// </summary>
    public (string? Reader, string? Pusher) ValueTable(INamedTypeSymbol type)
    {
        var name = Conversions.Name(type);
        if (valueTables.TryGetValue(name, out var known)) return known;
        var fields = type.GetMembers().OfType<IFieldSymbol>()
            .Where(f => !f.IsStatic && !f.IsConst && f.DeclaredAccessibility == Accessibility.Public).ToList();
        var id = Identifier(type);
        if (fields.Count > 0 && fields.All(f => !f.IsReadOnly && IsNumeric(f.Type)))
        {
            code.Open($"private static {name} ReadTable_{id}(nint L, int index)")
                .Line($"index = {M}.Absolute(L, index);")
                .Line($"var value = default({name});");
            foreach (var field in fields)
                code.Line($"value.{field.Name} = ({Conversions.Name(field.Type)}){M}.GetNumberField(L, index, \"{TableKey(field.Name)}\");");
            code.Line("return value;").Close().Line();
            WritePusher(type, id, fields.Select(f => f.Name).ToList());
        }
        else if (PositionalProperties(type) is { } properties)
        {
            var arguments = properties.Select(p => $"({Conversions.Name(p.Type)}){M}.GetNumberField(L, index, \"{TableKey(p.Name)}\")");
            code.Open($"private static {name} ReadTable_{id}(nint L, int index)")
                .Line($"index = {M}.Absolute(L, index);")
                .Line($"return new {name}({string.Join(", ", arguments)});")
                .Close().Line();
            WritePusher(type, id, properties.Select(p => p.Name).ToList());
        }
        else
        {
            return valueTables[name] = (null, null);
        }
        return valueTables[name] = ("ReadTable_" + id, "PushTable_" + id);
    }

    /// <summary>The pusher sets the metatable the Lua value library keeps for the type's name, when it has one.</summary>
    private void WritePusher(INamedTypeSymbol type, string id, IReadOnlyList<string> members)
    {
        code.Open($"private static void PushTable_{id}(nint L, {Conversions.Name(type)} value)")
            .Line($"{M}.PushNewTable(L, {members.Count});");
        foreach (var member in members)
            code.Line($"{M}.SetNumberField(L, \"{TableKey(member)}\", (double)value.{member});");
        code.Line($"{M}.SetValueMetatable(L, \"{KnownNames.ValueMetatablePrefix}{type.Name}\");");
        code.Close().Line();
    }

    /// <summary>The properties named by the parameters of the widest public constructor, all numbers; null when there are none.</summary>
    private static List<IPropertySymbol>? PositionalProperties(INamedTypeSymbol type)
    {
        var constructor = type.InstanceConstructors
            .Where(c => c.DeclaredAccessibility == Accessibility.Public && c.Parameters.Length > 0)
            .OrderByDescending(c => c.Parameters.Length).FirstOrDefault();
        if (constructor is null) return null;
        var properties = new List<IPropertySymbol>();
        foreach (var parameter in constructor.Parameters)
        {
            var property = type.GetMembers().OfType<IPropertySymbol>().FirstOrDefault(p =>
                !p.IsStatic && p.GetMethod is { DeclaredAccessibility: Accessibility.Public }
                && string.Equals(p.Name, parameter.Name, System.StringComparison.OrdinalIgnoreCase)
                && SymbolEqualityComparer.Default.Equals(p.Type, parameter.Type));
            if (property is null || !IsNumeric(property.Type)) return null;
            properties.Add(property);
        }
        return properties;
    }

    public static string TableKey(string fieldName) => char.ToLowerInvariant(fieldName[0]) + fieldName.Substring(1);

    private static bool IsNumeric(ITypeSymbol type) => type.SpecialType switch
    {
        SpecialType.System_Byte or SpecialType.System_SByte or SpecialType.System_Int16 or SpecialType.System_UInt16
            or SpecialType.System_Int32 or SpecialType.System_UInt32 or SpecialType.System_Int64 or SpecialType.System_UInt64
            or SpecialType.System_Single or SpecialType.System_Double => true,
        _ => false,
    };
}
