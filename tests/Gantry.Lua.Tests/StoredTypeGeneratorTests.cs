/*
 * Runs StoredTypeGenerator over a small source text, compiles the result in memory and calls the
 * generated Register method by reflection. The source carries its own attributes and a
 * TypeRegistry that keeps each field's getter and setter in a dictionary keyed "type.field", which
 * the test then calls on real objects. CompileWithGenerator does the compiling and fails on any
 * generator diagnostic, compile error or warning, so a returned assembly has already shown that
 * the generated code builds.
 */
using System.Reflection;
using Gantry.Lua.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Gantry.Lua.Tests;

/// <summary>The stored-type registrations the generator writes, compiled and run against a recording registry.</summary>
public sealed class StoredTypeGeneratorTests
{
    // The attributes and a registry that records each field's getter and setter, under the engine's names.
    private const string Source = """
        using System;
        using System.Collections.Generic;

        namespace Gantry.Engine.Serialization
        {
            public sealed class StoredTypeAttribute(string name) : Attribute { public string Name { get; } = name; }
            public sealed class StoredAttribute(string? name = null) : Attribute { public string? Name { get; } = name; public int Order { get; init; } }
        }

        namespace Gantry.Engine.Serialization.Types
        {
            public static class TypeRegistry
            {
                public static readonly Dictionary<string, (Func<object, object?> Get, Action<object, object?> Set)> Fields = new();
                public static Builder<T> Record<T>(string name) where T : class, new() => new(name);
            }

            public sealed class Builder<T>(string type) where T : class
            {
                public Builder<T> Field<TValue>(string name, Func<T, TValue> getter, Action<T, TValue> setter)
                {
                    TypeRegistry.Fields[type + "." + name] = (o => getter((T)o), (o, v) => setter((T)o, (TValue)v!));
                    return this;
                }
            }
        }

        namespace Sample
        {
            using Gantry.Engine.Serialization;

            [StoredType("Base")]
            public class Base
            {
                [Stored] private int secret = 3;
                [Stored] protected List<int>? kept;
                public int Secret => secret;
                public List<int>? Kept => kept;
            }

            [StoredType("Derived")]
            public sealed class Derived : Base
            {
                [Stored] private Dictionary<int, string> names = new();
                [Stored] public List<int> items = new();
                public Dictionary<int, string> Names => names;
            }
        }
        """;

    /// <summary>
    /// Derived declares only names and items, yet secret and kept must also be registered under
    /// "Derived.", although secret is private to Base. Base keeps a registration of its own,
    /// "Base.secret".
    /// </summary>
    [Fact]
    public void Private_and_protected_stored_fields_are_read_and_written_and_nulls_reach_only_nullable_members()
    {
        var assembly = CompileWithGenerator(Source);
        assembly.GetType("Generated.StoredTypes")!.GetMethod("Register")!.Invoke(null, null);
        // The registry type exists only in the compiled assembly, so its dictionary is reached
        // through the non-generic IDictionary. The values can still be cast to the tuple below
        // because tuple, Func and Action come from the platform.
        var fields = (System.Collections.IDictionary)assembly.GetType("Gantry.Engine.Serialization.Types.TypeRegistry")!.GetField("Fields")!.GetValue(null)!;
        dynamic derived = Activator.CreateInstance(assembly.GetType("Sample.Derived")!)!;

        (Func<object, object?> Get, Action<object, object?> Set) Field(string name) =>
            ((Func<object, object?>, Action<object, object?>))fields[name]!;

        Assert.Equal(3, Field("Derived.secret").Get(derived));
        Field("Derived.secret").Set(derived, 9);
        // Reads through the public property to show that the setter wrote the field declared in
        // Base, not a copy.
        Assert.Equal(9, (int)derived.Secret);
        // A new Base still holds its initial 3, read through Base's own getter.
        Assert.Equal(3, Field("Base.secret").Get(Activator.CreateInstance(assembly.GetType("Sample.Base")!)!));

        // A null reaches the nullable list; the others get an empty dictionary or list.
        Field("Derived.kept").Set(derived, null);
        // kept is declared List<int>?, so null is stored as it is, while names and items are not
        // nullable and must end up non-null.
        Assert.Null(derived.Kept);
        Field("Derived.names").Set(derived, null);
        Assert.NotNull(derived.Names);
        Field("Derived.items").Set(derived, null);
        // items has no property of its own, so it is read back through the registered getter.
        Assert.NotNull(Field("Derived.items").Get(derived));
    }

    /// <summary>
    /// Each call loads a new assembly with its own static Fields, so registrations from one call
    /// cannot show up in another.
    /// </summary>
    private static Assembly CompileWithGenerator(string source)
    {
        // The runtime lists the assemblies this process can load. Those named "Gantry." are left
        // out so that the Gantry types declared in the source are the only ones with those names.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => !Path.GetFileName(path).StartsWith("Gantry.", StringComparison.Ordinal))
            .Select(path => MetadataReference.CreateFromFile(path));
        // Warnings count as errors and nullable checks are on, so generated code that hands a
        // possible null to a non-nullable member fails the emit.
        var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
            generalDiagnosticOption: ReportDiagnostic.Error);
        var compilation = CSharpCompilation.Create("Generated",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))], references, options);
        // output is the input compilation plus the generated trees. diagnostics holds only what
        // the generator run reports; errors inside the generated code appear at Emit.
        CSharpGeneratorDriver.Create(new StoredTypeGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        Assert.Empty(diagnostics);
        using var image = new MemoryStream();
        var emitted = output.Emit(image);
        // The message shows at most ten diagnostics, enough to find the cause without flooding the
        // test log.
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics.Where(d => d.Severity >= DiagnosticSeverity.Warning).Take(10)));
        return Assembly.Load(image.ToArray());
    }
}
