using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Gantry.Lua.Generator;

/// <summary>Writes the binding class of one exposed type: its entry points and its binding table.</summary>
internal sealed class BindingEmitter
{
    private const string M = KnownNames.Marshal;
    private const string C = KnownNames.Callback;

    private readonly INamedTypeSymbol type;
    private readonly string typeName;
    private readonly string luaName;
    private readonly BindingHelpers helpers = new BindingHelpers();
    private readonly Conversions conversions;
    private readonly CodeWriter code = new CodeWriter();
    private readonly List<string> members = new List<string>();
    private readonly List<string> values = new List<string>();
    private readonly List<string> skipped = new List<string>();
    private readonly bool exportsMarkedOnly;
    private readonly MemberNaming naming;

    private BindingEmitter(INamedTypeSymbol type, string luaName, HashSet<ITypeSymbol> valueTables, MemberNaming naming)
    {
        this.type = type;
        this.luaName = luaName;
        this.naming = naming;
        typeName = Conversions.Name(type);
        conversions = new Conversions(valueTables, helpers);
        exportsMarkedOnly = ExportsMarkedOnly(type);
    }

    private static bool ExportsMarkedOnly(INamedTypeSymbol symbol) => symbol.GetAttributes()
        .Where(a => a.AttributeClass?.ToDisplayString() == KnownNames.ExportAttribute)
        .SelectMany(a => a.NamedArguments)
        .Any(argument => argument.Key == KnownNames.MarkedOnlyArgument && argument.Value.Value is true);

    public static string ClassName(INamedTypeSymbol type) => BindingHelpers.Identifier(type) + "_LuaBinding";

    /// <summary>The source of the binding class, in namespace <paramref name="ns"/>.</summary>
    public static string Emit(INamedTypeSymbol type, string luaName, HashSet<ITypeSymbol> valueTables, MemberNaming naming, string ns)
    {
        var emitter = new BindingEmitter(type, luaName, valueTables, naming);
        emitter.WriteMembers();
        return emitter.Assemble(ns);
    }

    public static string? LuaNameOf(ISymbol symbol) =>
        symbol.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == KnownNames.NameAttribute)
            ?.ConstructorArguments.FirstOrDefault().Value as string;

    /// <summary>
    /// Hidden from Lua: marked so, or a member without the member mark of a type that exports only
    /// its marked members: the exported type itself, or a generic base marked so (other inherited
    /// members keep their own marks).
    /// </summary>
    private bool IsHidden(ISymbol symbol) =>
        Has(symbol, KnownNames.HideAttribute)
        || naming.IsHidden(symbol)
        || (OnlyMarkedOf(symbol.ContainingType) && !Has(symbol, KnownNames.MemberAttribute));

    private bool OnlyMarkedOf(INamedTypeSymbol? owner) =>
        SymbolEqualityComparer.Default.Equals(owner, type) ? exportsMarkedOnly : owner is { IsGenericType: true } && ExportsMarkedOnly(owner.OriginalDefinition);

    private static bool Has(ISymbol symbol, string attribute) =>
        symbol.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == attribute);

    /// <summary>A C# identifier for an entry point named after a Lua name.</summary>
    private static string EntryName(string prefix, string luaName) =>
        prefix + new string(luaName.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());

    // Names the compiler makes up (such as a record's "<Clone>$") cannot be called from generated code.
    private bool IsVisible(ISymbol symbol) =>
        symbol.DeclaredAccessibility == Accessibility.Public && !symbol.IsImplicitlyDeclared && symbol.CanBeReferencedByName && !IsHidden(symbol);

    private string Display(string member) => $"{luaName}.{member}";

    private void WriteMembers()
    {
        if (type.TypeKind == TypeKind.Enum)
        {
            foreach (var field in type.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue && IsVisible(f)))
                members.Add($"{KnownNames.Member}.Constant(\"{LuaNameOf(field) ?? field.Name}\", {System.Convert.ToDouble(field.ConstantValue, System.Globalization.CultureInfo.InvariantCulture).ToString("R", System.Globalization.CultureInfo.InvariantCulture)})");
            return;
        }
        if (type.TypeKind == TypeKind.Delegate) return;

        WriteConstructors();
        foreach (var group in BoundMembers().OfType<IMethodSymbol>()
                     .Where(m => m.MethodKind == MethodKind.Ordinary && IsVisible(m) && !IsObjectMember(m))
                     .GroupBy(m => (Name: naming.NameOf(m), m.IsStatic)))
            WriteMethodGroup(group.Key.Name, group.Key.IsStatic, group.ToList());
        foreach (var group in type.GetMembers().OfType<IMethodSymbol>()
                     .Where(m => m.IsExtensionMethod && IsVisible(m) && m.Parameters[0].Type.IsReferenceType)
                     .GroupBy(m => (Name: naming.NameOf(m), Target: Conversions.Name(m.Parameters[0].Type))))
            WriteExtensionGroup(group.Key.Name, group.Key.Target, group.ToList());
        foreach (var property in BoundMembers().OfType<IPropertySymbol>().Where(p => IsVisible(p) && !p.IsIndexer))
            WriteProperty(property);
        foreach (var field in BoundMembers().OfType<IFieldSymbol>().Where(IsVisible))
            WriteField(field);
        foreach (var e in BoundMembers().OfType<IEventSymbol>().Where(IsVisible))
            WriteEvent(e);
    }

    /// <summary>
    /// The type's own members, then those of its generic base classes (such as the singleton bases
    /// with their static Instance), which can never be exported themselves; a name the type or a
    /// nearer base declares hides the farther one.
    /// </summary>
    private IEnumerable<ISymbol> BoundMembers()
    {
        var names = new HashSet<string>();
        foreach (var member in type.GetMembers())
        {
            names.Add(member.Name);
            yield return member;
        }
        for (var current = type.BaseType; current is { IsGenericType: true } && !IsSystemType(current); current = current.BaseType)
        {
            var declared = current.GetMembers().Where(m => !names.Contains(m.Name)).ToList();
            foreach (var member in declared)
            {
                names.Add(member.Name);
                yield return member;
            }
        }
    }

    private static bool IsSystemType(INamedTypeSymbol symbol) =>
        symbol.ContainingNamespace?.ToDisplayString() is { } ns && (ns == "System" || ns.StartsWith("System.", System.StringComparison.Ordinal));

    // Components are added to scene objects, never made on their own.
    private static bool IsEngineComponent(INamedTypeSymbol symbol)
    {
        for (var current = symbol.BaseType; current is not null; current = current.BaseType)
        {
            if (current.ToDisplayString() == KnownNames.EngineComponent) return true;
        }
        return false;
    }

    private static bool IsObjectMember(IMethodSymbol method) =>
        method.Name is "ToString" or "Equals" or "GetHashCode" or "GetType" or "Finalize" or "Deconstruct";

    private void WriteConstructors()
    {
        if (type.IsAbstract || type.IsStatic || type.TypeKind is not (TypeKind.Class or TypeKind.Struct) || IsEngineComponent(type)) return;
        var result = conversions.For(type);
        if (result is null) return;
        var constructors = type.InstanceConstructors
            .Where(c => c.DeclaredAccessibility == Accessibility.Public && !IsHidden(c))
            .Select(c => Shape(c, result)).Where(s => s is not null).Select(s => s!).ToList();
        if (constructors.Count == 0) return;
        OverloadEmitter.Write(code, "New", Display("New"), null, "new " + typeName, constructors);
        members.Add(Entry("StaticMethod", "New", "New"));
    }

    private CallableShape? Shape(IMethodSymbol method, Conversion? result = null)
    {
        var shape = CallableShape.Of(method, conversions, result);
        if (shape is null) skipped.Add(method.ToDisplayString());
        return shape;
    }

    private void WriteMethodGroup(string name, bool isStatic, List<IMethodSymbol> methods)
    {
        var shapes = methods.Select(m => Shape(m)).Where(s => s is not null).Select(s => s!).ToList();
        if (shapes.Count == 0) return;
        var function = EntryName(isStatic ? "Static_" : "Method_", name);
        var target = (isStatic ? typeName : "self") + "." + methods[0].Name;
        OverloadEmitter.Write(code, function, Display(name), isStatic ? null : typeName, target, shapes);
        members.Add(Entry(isStatic ? "StaticMethod" : "Method", name, function));
    }

    /// <summary>Extension methods also become methods of the instances they extend.</summary>
    private void WriteExtensionGroup(string name, string targetType, List<IMethodSymbol> methods)
    {
        var shapes = methods.Select(m => CallableShape.Of(m, conversions, receiverFirst: true)).Where(s => s is not null).Select(s => s!).ToList();
        if (shapes.Count == 0) return;
        var function = EntryName("Extension_", name) + "_" + BindingHelpers.Identifier(methods[0].Parameters[0].Type);
        OverloadEmitter.Write(code, function, $"{methods[0].Parameters[0].Type.Name}.{name}", targetType,
            typeName + "." + methods[0].Name, shapes);
        members.Add($"{KnownNames.Member}.Extension(\"{name}\", {Pointer(function)}, typeof({targetType}))");
    }

    /// <summary>A boxed accessor for the run-time type description.</summary>
    private void AddValue(string member, ITypeSymbol memberType, bool isStatic, bool canWrite)
    {
        if (memberType.IsRefLikeType || memberType is IPointerTypeSymbol or IFunctionPointerTypeSymbol) return;
        var access = isStatic ? $"{typeName}.{member}" : $"(({typeName})o!).{member}";
        var setter = canWrite ? $"static (o, v) => {access} = ({Conversions.DeclaredName(memberType)})v!" : "null";
        values.Add($"new global::Gantry.Lua.Binding.LuaValueMember(\"{member}\", typeof({Conversions.Name(memberType)}), " +
                   $"{(isStatic ? "true" : "false")}, static o => (object?){access}, {setter})");
    }

    private void WriteProperty(IPropertySymbol property)
    {
        var canRead = property.GetMethod is { DeclaredAccessibility: Accessibility.Public };
        var canWrite = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } && !type.IsValueType;
        if (!canRead) return;
        AddValue(property.Name, property.Type, property.IsStatic, canWrite);
        var conversion = conversions.For(property.Type);
        if (conversion is null)
        {
            skipped.Add(property.ToDisplayString());
            return;
        }
        WriteValueMember(naming.NameOf(property), property.Name, property.IsStatic, conversion,
            canWrite && !IsReadOnlyForLua(property));
    }

    private void WriteField(IFieldSymbol field)
    {
        AddValue(field.Name, field.Type, field.IsStatic || field.IsConst, !field.IsReadOnly && !field.IsConst && !type.IsValueType);
        var name = naming.NameOf(field);
        if (field.IsConst && field.Type.SpecialType is not (SpecialType.System_String or SpecialType.System_Boolean or SpecialType.System_Char))
        {
            members.Add($"{KnownNames.Member}.Constant(\"{name}\", (double){typeName}.{field.Name})");
            return;
        }
        var conversion = conversions.For(field.Type);
        if (conversion is null)
        {
            skipped.Add(field.ToDisplayString());
            return;
        }
        WriteValueMember(name, field.Name, field.IsStatic || field.IsConst, conversion,
            canWrite: !field.IsReadOnly && !field.IsConst && !type.IsValueType && !IsReadOnlyForLua(field));
    }

    private bool IsReadOnlyForLua(ISymbol member) => Has(member, KnownNames.ReadOnlyAttribute) || naming.IsReadOnly(member);

    private void WriteValueMember(string name, string member, bool isStatic, Conversion conversion, bool canWrite)
    {
        var self = isStatic ? null : typeName;
        var target = (isStatic ? typeName : "self") + "." + member;
        var getter = EntryName("Get_", name);
        OverloadEmitter.WriteEntry(code, getter, Display(name), self, body =>
            body.Line(conversion.Push("L", target)).Line("return 1;"));

        var setter = "0";
        if (canWrite)
        {
            setter = EntryName("Set_", name);
            OverloadEmitter.WriteEntry(code, setter, Display(name), self, body =>
                body.Line($"if (!{conversion.Check("L", "2")}) return {C}.Fail(L, \"{Display(name)}: expected {conversion.LuaType}, got \" + {M}.TypeName(L, 2));")
                    .Line($"{target} = {conversion.Read("L", "2")};")
                    .Line("return 0;"));
            setter = Pointer(setter);
        }
        members.Add($"{KnownNames.Member}.{(isStatic ? "StaticProperty" : "Property")}(\"{name}\", {Pointer(getter)}, {setter})");
    }

    private void WriteEvent(IEventSymbol e)
    {
        if (e.Type is not INamedTypeSymbol delegateType) return;
        var factory = helpers.DelegateFactory(delegateType, conversions);
        if (factory is null)
        {
            skipped.Add(e.ToDisplayString());
            return;
        }
        var name = naming.NameOf(e);
        var target = (e.IsStatic ? typeName : "self") + "." + e.Name;
        var delegateName = Conversions.Name(delegateType);
        var getter = EntryName("Event_", name);
        OverloadEmitter.WriteEntry(code, getter, Display(name), e.IsStatic ? null : typeName, body =>
            body.Line($"state.PushObject(L, new {KnownNames.Event}(\"{Display(name)}\",")
                .Line($"    f => {target} += state.ToDelegate<{delegateName}>(f, {factory}),")
                .Line($"    f => {target} -= state.ToDelegate<{delegateName}>(f, {factory})));")
                .Line("return 1;"));
        members.Add($"{KnownNames.Member}.{(e.IsStatic ? "StaticProperty" : "Property")}(\"{name}\", {Pointer(getter)}, 0)");
    }

    /// <summary>The callable binding of a delegate type: obj(...) invokes it.</summary>
    private string? DelegateCallBinding(INamedTypeSymbol delegateType, string bindingName)
    {
        if (delegateType.DelegateInvokeMethod is not { } invoke) return null;
        var shape = CallableShape.Of(invoke, conversions);
        if (shape is null) return null;
        var name = Conversions.Name(delegateType);
        var function = "Call_" + BindingHelpers.Identifier(delegateType);
        OverloadEmitter.Write(code, function, delegateType.Name, name, "self", new[] { shape });
        return $"new {KnownNames.ClassBinding}(typeof({name}), \"{bindingName}\", new[] {{ {KnownNames.Member}.Call({Pointer(function)}) }})";
    }

    private static string Pointer(string function) =>
        $"(nint)(delegate* unmanaged[Cdecl]<nint, int>)&{function}";

    private static string Entry(string kind, string name, string function) =>
        $"{KnownNames.Member}.{kind}(\"{name}\", {Pointer(function)})";

    private string Assemble(string ns)
    {
        var bindings = new List<string>();
        var own = type.TypeKind == TypeKind.Delegate ? DelegateCallBinding(type, luaName) : null;
        bindings.Add(own ?? $"new {KnownNames.ClassBinding}(typeof({typeName}), \"{luaName}\",\n" +
            $"        new {KnownNames.Member}[]\n        {{\n            {string.Join(",\n            ", members)}\n        }},\n" +
            $"        new global::Gantry.Lua.Binding.LuaValueMember[]\n        {{\n            {string.Join(",\n            ", values)}\n        }})");
        // Each delegate type met gets a callable binding, so C# delegates handed to Lua can be called.
        for (var i = 0; i < helpers.DelegateTypes.Count; i++)
        {
            var delegateType = helpers.DelegateTypes[i];
            if (SymbolEqualityComparer.Default.Equals(delegateType, type)) continue;
            if (DelegateCallBinding(delegateType, "") is { } binding) bindings.Add(binding);
        }

        var file = new CodeWriter();
        file.Line("// <auto-generated/>")
            .Line("#nullable enable")
            .Line("#pragma warning disable CS0618, CS0612")
            .Line($"namespace {ns};")
            .Line()
            .Line($"/// <summary>Lua binding table of {type.ToDisplayString()}.</summary>");
        foreach (var member in skipped) file.Line($"// not exposed (a type cannot cross): {member}");
        // Entries read arguments into stack buffers they fill before use.
        file.Line("[global::System.Runtime.CompilerServices.SkipLocalsInit]");
        file.Open($"internal static unsafe class {ClassName(type)}");
        file.Line($"public static readonly {KnownNames.ClassBinding}[] Bindings =")
            .Line("{")
            .Line("    " + string.Join(",\n    ", bindings) + ",")
            .Line("};")
            .Line();
        foreach (var line in (code + helpers.Code).TrimEnd('\n').Split('\n')) file.Line(line);
        file.Close();
        return file.ToString();
    }
}
