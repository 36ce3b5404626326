using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Gantry.Lua.Generator;

/// <summary>
/// Writes Lua binding tables for the types marked [LuaExport] in this assembly and those named by
/// [assembly: LuaExportType(typeof(T))], and one <c>LuaBindings</c> class per assembly that
/// registers them (explicitly through <c>Register(LuaState)</c>, and into the catalog at load).
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var local = context.SyntaxProvider.ForAttributeWithMetadataName(
                KnownNames.ExportAttribute,
                static (node, _) => node is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax,
                static (c, _) => Generate((INamedTypeSymbol)c.TargetSymbol, null, MemberNaming.Declared, c.SemanticModel.Compilation))
            .Where(static b => b is not null)
            .Select(static (b, _) => b!);

        var foreign = context.CompilationProvider.Select(static (compilation, _) =>
            ImmutableArray.CreateRange(ForeignTypes(compilation)
                .Select(t => Generate(t.Type, t.Name, MemberNaming.ScriptStyle(t.Type, compilation), compilation))
                .Where(b => b is not null)
                .Select(b => b!)));

        var assembly = context.CompilationProvider.Select(static (compilation, _) =>
            compilation.GetTypeByMetadataName(KnownNames.LuaState) is null ? null : compilation.AssemblyName ?? "Generated");

        var all = local.Collect().Combine(foreign).Combine(assembly);
        context.RegisterSourceOutput(all, static (output, input) =>
        {
            var ((locals, foreigns), assemblyName) = input;
            if (assemblyName is null) return;
            var emitted = new List<GeneratedBinding>();
            var seen = new HashSet<string>();
            foreach (var binding in locals.Concat(foreigns))
            {
                if (!seen.Add(binding.TypeKey)) continue;
                emitted.Add(binding);
                output.AddSource(binding.ClassName + ".g.cs", SourceText.From(binding.Source, Encoding.UTF8));
            }
            output.AddSource("LuaBindings.g.cs", SourceText.From(RegistrationSource(Namespace(assemblyName), emitted), Encoding.UTF8));
        });
    }

    private static GeneratedBinding? Generate(INamedTypeSymbol type, string? luaName, MemberNaming naming, Compilation compilation)
    {
        if (compilation.GetTypeByMetadataName(KnownNames.LuaState) is null) return null;
        if (type.IsGenericType || type.TypeKind == TypeKind.Error) return null;
        var name = luaName ?? BindingEmitter.LuaNameOf(type) ?? type.Name;
        var ns = Namespace(compilation.AssemblyName ?? "Generated") + ".LuaGenerated";
        var source = BindingEmitter.Emit(type, name, ValueTables(compilation), naming, ns);
        return new GeneratedBinding(type.ToDisplayString(), BindingEmitter.ClassName(type), source);
    }

    private static IEnumerable<(INamedTypeSymbol Type, string? Name)> ForeignTypes(Compilation compilation)
    {
        foreach (var attribute in compilation.Assembly.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() != KnownNames.ExportTypeAttribute) continue;
            if (attribute.ConstructorArguments.FirstOrDefault().Value is not INamedTypeSymbol type) continue;
            var name = attribute.NamedArguments.FirstOrDefault(a => a.Key == "Name").Value.Value as string;
            yield return (type, name);
        }
    }

    /// <summary>Structs that cross as tables: declared by [assembly: LuaValueType] here or in any referenced assembly.</summary>
    private static HashSet<ITypeSymbol> ValueTables(Compilation compilation)
    {
        var types = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var assembly in compilation.SourceModule.ReferencedAssemblySymbols.Prepend(compilation.Assembly))
        foreach (var attribute in assembly.GetAttributes())
            if (attribute.AttributeClass?.ToDisplayString() == KnownNames.ValueTypeAttribute
                && attribute.ConstructorArguments.FirstOrDefault().Value is ITypeSymbol type)
                types.Add(type);
        return types;
    }

    private static string Namespace(string assemblyName) =>
        string.Join(".", assemblyName.Split('.').Select(part =>
            new string(part.Select(c => char.IsLetterOrDigit(c) || c == '_' ? c : '_').ToArray()) is var clean
            && clean.Length > 0 && char.IsDigit(clean[0]) ? "_" + clean : clean));

    private static string RegistrationSource(string ns, IReadOnlyList<GeneratedBinding> bindings)
    {
        var code = new CodeWriter();
        code.Line("// <auto-generated/>")
            .Line("#nullable enable")
            .Line($"namespace {ns};")
            .Line()
            .Line("/// <summary>The Lua binding tables of this assembly.</summary>")
            .Open("public static class LuaBindings")
            .Line("/// <summary>Every binding table written for this assembly.</summary>")
            .Line("public static global::System.Collections.Generic.IReadOnlyList<global::Gantry.Lua.Binding.LuaClassBinding> Classes { get; } =")
            .Line("    global::System.Linq.Enumerable.ToArray(global::System.Linq.Enumerable.SelectMany(")
            .Line("        new global::Gantry.Lua.Binding.LuaClassBinding[][]")
            .Line("        {");
        foreach (var binding in bindings) code.Line($"            global::{ns}.LuaGenerated.{binding.ClassName}.Bindings,");
        code.Line("        },")
            .Line("        static b => b));")
            .Line()
            .Line("/// <summary>Registers this assembly's binding tables in a state.</summary>")
            .Line("public static void Register(global::Gantry.Lua.LuaState state) => state.Register(Classes);")
            .Line()
            .Line("#pragma warning disable CA2255 // the catalog must know the tables as soon as the assembly loads")
            .Line("[global::System.Runtime.CompilerServices.ModuleInitializer]")
            .Line("internal static void AddToCatalog() => global::Gantry.Lua.Binding.LuaBindingCatalog.Add(Classes);")
            .Line("#pragma warning restore CA2255")
            .Close();
        return code.ToString();
    }
}
