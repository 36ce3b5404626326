/*
 * Maps a C# type symbol to the code fragments that test, read and push its values. For is the
 * entry point: it tries special types, arrays and enums, then well-known types by name, then
 * delegates, value tables, other structs, and last classes and interfaces. Lists, maps and
 * nullables call For again on their inner types, so an inner type without a conversion makes the
 * outer one null too, and CallableShape.Of then gives up that overload. The fragments are only
 * text here; they run later, inside the generated code.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Gantry.Lua.Generator;

/// <summary>
/// Chooses the <see cref="Conversion"/> of a C# type; null for types that cannot cross (pointers,
/// ref structs, open generics, by-ref delegates...), whose members are then left out.
/// </summary>
internal sealed class Conversions
{
    /// <summary>
    /// Fully qualified with global::, so a fragment resolves whatever namespace or usings surround
    /// it in the generated source.
    /// </summary>
    private const string M = KnownNames.Marshal;

    /// <summary>
    /// Looked up by symbol, so the set's comparer matters: LuaBindingGenerator.ValueTables builds
    /// it with SymbolEqualityComparer.Default.
    /// </summary>
    private readonly HashSet<ITypeSymbol> valueTables;
    private readonly BindingHelpers helpers;

    public Conversions(HashSet<ITypeSymbol> valueTables, BindingHelpers helpers)
    {
        this.valueTables = valueTables;
        this.helpers = helpers;
    }

    private static readonly SymbolDisplayFormat AnnotatedFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    /// <summary>
    /// The type without its own nullable annotation (so it fits typeof and generic arguments), but
    /// with those of its type arguments: Action&lt;byte[]?&gt; and Action&lt;byte[]&gt; do not convert
    /// into each other without a nullability warning.
    /// </summary>
    public static string Name(ITypeSymbol type) =>
        type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(AnnotatedFormat);

    /// <summary>The type as declared, nullable annotation included, for locals.</summary>
    public static string DeclaredName(ITypeSymbol type) => type.ToDisplayString(AnnotatedFormat);

    /// <summary>
    /// Returns null when the type has no conversion, and callers must test for that. The order of
    /// the checks is part of the result, because a type can satisfy several of them: a delegate is
    /// also a reference type, and a value table is also a struct.
    /// </summary>
    public Conversion? For(ITypeSymbol type)
    {
        var name = Name(type);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return new Conversion(name, "boolean", 0, (L, i) => $"{M}.IsBoolean({L}, {i})",
                    (L, i) => $"{M}.ToBoolean({L}, {i})", (L, v) => $"{M}.PushBoolean({L}, {v});");
            case SpecialType.System_Double:
            case SpecialType.System_Single:
            case SpecialType.System_Decimal:
                // A plain cast without a range test, so fractions survive: 1.5 reads as 1.5 for a
                // float, where the integral types below would give 1.
                return Number(name, (v, _) => $"({name}){v}");
            // The upper bound is exclusive, one past the largest value: for sbyte, 127.9 truncates
            // to 127 while 128.0 is refused. This form also suits the 64-bit types, since
            // 9223372036854775807 has no exact double but 9223372036854775808 does.
            case SpecialType.System_SByte: return Integral(name, "-128.0", "128.0");
            case SpecialType.System_Byte: return Integral(name, "0.0", "256.0");
            case SpecialType.System_Int16: return Integral(name, "-32768.0", "32768.0");
            case SpecialType.System_UInt16:
            case SpecialType.System_Char: return Integral(name, "0.0", "65536.0");
            case SpecialType.System_Int32: return Integral(name, "-2147483648.0", "2147483648.0");
            case SpecialType.System_UInt32: return Integral(name, "0.0", "4294967296.0");
            case SpecialType.System_Int64: return Integral(name, "-9223372036854775808.0", "9223372036854775808.0");
            case SpecialType.System_UInt64: return Integral(name, "0.0", "18446744073709551616.0");
            case SpecialType.System_String:
                return new Conversion(name, "string", 0, (L, i) => $"{M}.IsStringOrNil({L}, {i})",
                    (L, i) => $"{M}.ToString({L}, {i})!", (L, v) => $"{M}.PushString({L}, {v});");
            case SpecialType.System_Object:
                // The test accepts every value, so the penalty of 10 ranks an overload taking
                // object behind one taking, say, a string or a number, both 0.
                return new Conversion(name, "any", 10, (L, i) => "true",
                    (L, i) => $"state.ToValue({L}, {i})!", (L, v) => $"state.PushValue({L}, (object?){v});");
        }

        // Arrays come before the named-type test because an array symbol is not an
        // INamedTypeSymbol and would be turned away there. An array of an open type parameter
        // still yields null, through its element type.
        if (type is IArrayTypeSymbol array) return Array(array);
        if (type.TypeKind == TypeKind.Enum && type is INamedTypeSymbol enumType) return Enum(name, enumType);
        if (type is not INamedTypeSymbol named || type.IsRefLikeType || named.IsUnboundGenericType) return null;
        // Generated code stands outside the declaring generic type, where a name such as T would
        // mean nothing.
        if (ContainsTypeParameter(named)) return null;

        // The open definition's name lets one case cover all constructions: a list of int and a
        // list of string both match the List case.
        var full = named.ConstructedFrom.ToDisplayString();
        switch (full)
        {
            case "System.Nullable<T>": return Nullable(name, named.TypeArguments[0]);
            case "Gantry.Lua.LuaFunction":
                return Reference(name, "function", "IsFunctionOrNil", "ToFunction");
            case "Gantry.Lua.LuaTable":
                return Reference(name, "table", "IsTableOrNil", "ToTable");
            case "System.Numerics.Vector2":
            case "System.Numerics.Vector3":
            case "System.Numerics.Vector4":
            case "System.Numerics.Quaternion":
                // The simple type name picks the helper pair: Vector3 gives ToVector3 and
                // PushVector3. The test is IsTable rather than IsTableOrNil, as these structs have
                // no null to stand for nil.
                var suffix = named.Name;
                return new Conversion(name, "table", 0, (L, i) => $"{M}.IsTable({L}, {i})",
                    (L, i) => $"{M}.To{suffix}({L}, {i})", (L, v) => $"{M}.Push{suffix}({L}, {v});");
            case "System.Collections.Generic.List<T>":
            case "System.Collections.Generic.IList<T>":
            case "System.Collections.Generic.IReadOnlyList<T>":
            case "System.Collections.Generic.ICollection<T>":
            case "System.Collections.Generic.IReadOnlyCollection<T>":
            case "System.Collections.Generic.IEnumerable<T>":
                return Sequence(name, named.TypeArguments[0], "ToList");
            case "System.Collections.Generic.Dictionary<TKey, TValue>":
            case "System.Collections.Generic.IDictionary<TKey, TValue>":
            case "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>":
                // String keys use the helper overload that takes only a value reader; other key
                // types also need a test, a reader and a pusher for the key.
                return named.TypeArguments[0].SpecialType == SpecialType.System_String
                    ? Dictionary(name, named.TypeArguments[1])
                    : KeyedDictionary(name, named.TypeArguments[0], named.TypeArguments[1]);
        }

        if (named.TypeKind == TypeKind.Delegate) return Delegate(name, named);
        // Must precede the general struct case, which would otherwise pass the declared table
        // types as boxed objects.
        if (valueTables.Contains(named)) return ValueTable(name, named);
        if (named.IsValueType)
            return new Conversion(name, named.Name, 0, (L, i) => $"state.IsBoxed<{name}>({L}, {i})",
                (L, i) => $"state.ToBoxed<{name}>({L}, {i})", (L, v) => $"state.PushObject({L}, (object){v});");
        if (named.TypeKind is TypeKind.Class or TypeKind.Interface)
            return new Conversion(name, named.Name, 0, (L, i) => $"state.IsObject<{name}>({L}, {i})",
                (L, i) => $"state.ToObject<{name}>({L}, {i})!", (L, v) => $"state.PushObject({L}, {v});");
        // Reached, for example, by a type the compiler could not resolve, whose kind is Error.
        return null;
    }

    /// <summary>
    /// Looks through array elements and type arguments at any depth, so a list of arrays of T is
    /// caught as well as a list of T.
    /// </summary>
    private static bool ContainsTypeParameter(ITypeSymbol type) => type switch
    {
        ITypeParameterSymbol => true,
        IArrayTypeSymbol array => ContainsTypeParameter(array.ElementType),
        INamedTypeSymbol named => named.TypeArguments.Any(ContainsTypeParameter),
        _ => false,
    };

    /// <summary>A number type whose value is <paramref name="fromNumber"/> of the Lua number and its stack index.</summary>
    private static Conversion Number(string name, System.Func<string, string, string> fromNumber, string pushed = "(double)") =>
        new Conversion(name, "number", 0, (L, i) => $"{M}.IsNumber({L}, {i})", (L, i) => fromNumber($"{M}.ToNumber({L}, {i})", i),
            (L, v) => $"{M}.PushNumber({L}, {pushed}{v});", fromNumber);

    /// <summary>An integral type from <paramref name="low"/> to below <paramref name="high"/>: a fraction truncates toward zero, anything outside is a bad argument.</summary>
    private static Conversion Integral(string name, string low, string high) =>
        Number(name, (v, i) => $"unchecked(({name}){M}.ToIntegral({v}, {i}, {low}, {high}))");

    private static Conversion Enum(string name, INamedTypeSymbol type)
    {
        var underlying = Name(type.EnumUnderlyingType!);
        // Reading goes from double to long, to the underlying type, to the enum, so 2.9 becomes
        // the member with value 2. Pushing goes back through the underlying type: a byte enum is
        // written with (double)(byte) before the value.
        return Number(name, (v, _) => $"unchecked(({name})({underlying})(long){v})", $"(double)({underlying})");
    }

    private static Conversion Reference(string name, string luaType, string check, string read) =>
        new Conversion(name, luaType, 0, (L, i) => $"{M}.{check}({L}, {i})",
            (L, i) => $"state.{read}({L}, {i})!", (L, v) => $"state.PushValue({L}, (object?){v});");

    private Conversion? Nullable(string name, ITypeSymbol inner)
    {
        // Nil is tested before the inner fragments are used, so they only see values that are
        // present. No fromNumber is passed on, so IsNumber is false even for a nullable int: nil
        // could not be read as a double with the other number arguments.
        var value = For(inner);
        if (value is null) return null;
        // Both branches of the push fragment push one value, as Conversion.Push requires.
        return new Conversion(name, value.LuaType + " or nil", value.Penalty,
            (L, i) => $"({M}.IsNil({L}, {i}) || {value.Check(L, i)})",
            (L, i) => $"({M}.IsNil({L}, {i}) ? default({name}) : {value.Read(L, i)})",
            (L, v) => $"if ({v} is {{ }} present) {{ {value.Push(L, "present")} }} else {{ {M}.PushNil({L}); }}");
    }

    private Conversion? Array(IArrayTypeSymbol array)
    {
        if (array.Rank != 1) return null;
        var name = Name(array);
        // Bytes cross as a Lua string, not as a table of numbers. Penalty 1 puts the array after
        // string, since both use the same IsStringOrNil test.
        if (array.ElementType.SpecialType == SpecialType.System_Byte)
            return new Conversion(name, "string", 1, (L, i) => $"{M}.IsStringOrNil({L}, {i})",
                (L, i) => $"{M}.ToBytes({L}, {i})!", (L, v) => $"{M}.PushBytes({L}, {v});");
        return Sequence(name, array.ElementType, "ToArray");
    }

    private Conversion? Sequence(string name, ITypeSymbol elementType, string reader)
    {
        var element = For(elementType);
        if (element is null) return null;
        // The element's fragments become the bodies of lambdas with their own parameter names: for
        // int elements the push lambda calls PushNumber on l with (double)x. DeclaredName keeps
        // the element's nullable annotation in the generic argument.
        return new Conversion(name, "table", 0, (L, i) => $"{M}.IsTableOrNil({L}, {i})",
            (L, i) => $"{M}.{reader}<{DeclaredName(elementType)}>({L}, {i}, (l, j) => {element.Read("l", "j")})!",
            (L, v) => $"{M}.PushSequence<{DeclaredName(elementType)}>({L}, {v}, (l, x) => {{ {element.Push("l", "x")} }});");
    }

    private Conversion? Dictionary(string name, ITypeSymbol valueType)
    {
        var value = For(valueType);
        if (value is null) return null;
        return new Conversion(name, "table", 0, (L, i) => $"{M}.IsTableOrNil({L}, {i})",
            (L, i) => $"{M}.ToDictionary<{DeclaredName(valueType)}>({L}, {i}, (l, j) => {value.Read("l", "j")})!",
            (L, v) => $"{M}.PushDictionary<{DeclaredName(valueType)}>({L}, {v}, (l, x) => {{ {value.Push("l", "x")} }});");
    }

    /// <summary>
    /// A map with keys of another type (objects, numbers): table keys are converted like values. Keys
    /// that Lua would have to turn into strings are not supported, since reading them would change
    /// the key in the middle of the table walk.
    /// </summary>
    private Conversion? KeyedDictionary(string name, ITypeSymbol keyType, ITypeSymbol valueType)
    {
        var key = For(keyType);
        var value = For(valueType);
        // Byte arrays are refused here too, because their LuaType is also "string".
        if (key is null || value is null || key.LuaType.Contains("string")) return null;
        return new Conversion(name, "table", 0, (L, i) => $"{M}.IsTableOrNil({L}, {i})",
            (L, i) => $"{M}.ToDictionary<{key.TypeName}, {value.TypeName}>({L}, {i}, (l, j) => {key.Check("l", "j")}, (l, j) => {key.Read("l", "j")}, (l, j) => {value.Read("l", "j")})!",
            (L, v) => $"{M}.PushDictionary<{DeclaredName(keyType)}, {DeclaredName(valueType)}>({L}, {v}, (l, k) => {{ {key.Push("l", "k")} }}, (l, x) => {{ {value.Push("l", "x")} }});");
    }

    private Conversion? Delegate(string name, INamedTypeSymbol type)
    {
        // The factory is text placed inside the read fragment; passing this lets the helper use
        // the same conversions for the delegate's signature. Null means the delegate cannot cross.
        var factory = helpers.DelegateFactory(type, this);
        if (factory is null) return null;
        return new Conversion(name, "function", 0,
            (L, i) => $"({M}.IsFunctionOrNil({L}, {i}) || state.IsBoxed<{name}>({L}, {i}))",
            (L, i) => $"state.ToDelegate<{name}>({L}, {i}, {factory})!",
            (L, v) => $"state.PushValue({L}, (object?){v});");
    }

    private Conversion? ValueTable(string name, INamedTypeSymbol type)
    {
        // Both results are method names written into the fragments, and a null reader means the
        // struct has no table form.
        var (reader, pusher) = helpers.ValueTable(type);
        if (reader is null) return null;
        return new Conversion(name, "table", 0, (L, i) => $"{M}.IsTable({L}, {i})",
            (L, i) => $"{reader}({L}, {i})", (L, v) => $"{pusher}({L}, {v});");
    }
}
