/*
 * Runs the binding generator inside a compilation built in memory and inspects both the compiler's
 * diagnostics and the generated source. Run does the work: it parses the source text, gathers
 * references, drives LuaBindingGenerator and returns the updated compilation with the generated
 * texts. One test feeds it a sample full of unusual members, the other a plain class without the
 * Lua assembly.
 */
using Gantry.Lua.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Gantry.Lua.Tests;

/// <summary>The generator on awkward shapes: its output must compile with nullable on and warnings as errors.</summary>
public sealed class GeneratorTests
{
    /// <summary>
    /// Mixes members that can be bound, such as nested delegates, nullable structs and out
    /// parameters, with ones that have to be left out, such as a Span result, a generic method and
    /// a hidden one. A new case for the generator can be added here, as long as the sample itself
    /// compiles without warnings.
    /// </summary>
    private const string Sample = """
        using System;
        using System.Collections.Generic;
        using System.Numerics;
        using Gantry.Lua;

        [assembly: LuaValueType(typeof(Sample.Rgba))]

        namespace Sample;

        public struct Rgba { public float R, G, B, A; }

        [LuaExport] public interface IShape { double Area { get; } string? Label { get; set; } }

        [LuaExport] public enum Big : long { Huge = 1L << 40, Negative = -3 }

        [LuaExport]
        public struct Point
        {
            public int X;
            public int Y;
            public Point(int x, int y) { X = x; Y = y; }
            public int Sum() => X + Y;
        }

        public delegate bool Filter(string? name, List<int> values);

        [LuaExport]
        public class Everything : IShape
        {
            public const string Kind = "all";
            public double Area => 1;
            public string? Label { get; set; }
            public List<Vector3> Points { get; set; } = new();
            public Dictionary<string, List<string>> Groups { get; } = new();
            public Rgba Tint { get; set; }
            public Rgba? MaybeTint { get; set; }
            public event EventHandler<string>? Named;
            public Func<Func<int, int>, Action<string?>>? Weird;
            public int? MaybeCount { get; set; }
            public bool TryFind(string? key, out string? value, out int index) { value = key; index = 0; return key != null; }
            public void Ref(ref string? text) { text = text + "!"; }
            public Span<byte> NotBindable() => default;
            public T Generic<T>(T x) => x;
            public unsafe void Pointer(int* p) { }
            public string Params(string? separator = null, params string?[] parts) => string.Join(separator, parts);
            public Big Grow(Big b) => b;
            public Point Move(Point p) => p;
            public bool Check(Filter f) => f(null, new());
            public IShape? Shape(IShape? shape) => shape;
            public static Everything operator +(Everything a, Everything b) => a;
            public int this[int i] => i;
            [LuaName("odd-name")] public void Odd() => Named?.Invoke(this, "odd");
            [LuaHide] public void Hidden() { }
        }

        [LuaExport]
        public static class Helpers
        {
            public static int Twice(this Everything e, int x = 2) => x * 2;
            public static byte[]? Raw(byte[]? data) => data;
        }
        """;

    [Fact]
    public void Awkward_shapes_compile_without_warnings()
    {
        var (output, generated) = Run(Sample);
        // Warnings already count as errors through the options in Run; the filter leaves out only
        // hidden and informational diagnostics.
        var problems = output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning).ToList();
        // The first twenty problems become the failure message, which shows the cause without
        // flooding the output.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));

        // Single also checks that exactly one generated text contains the binding class of
        // Everything.
        var everything = generated.Single(s => s.Contains("class Sample_Everything_LuaBinding"));
        // A member whose type cannot cross is named in the generated text, so its absence from Lua
        // can be traced.
        Assert.Contains("not exposed (a type cannot cross): Sample.Everything.NotBindable()", everything);
        Assert.Contains("Method(\"odd-name\"", everything);
        Assert.DoesNotContain("\"Hidden\"", everything);
        Assert.DoesNotContain("Method(\"Generic\"", everything);
        Assert.Contains(generated, s => s.Contains("public static class LuaBindings"));
    }

    [Fact]
    public void Nothing_is_generated_without_the_binding_layer()
    {
        // With no Gantry assembly referenced, the generator must stay silent, since its output
        // would not compile there.
        var (_, generated) = Run("namespace Plain; public class Nothing { }", referenceLua: false);
        Assert.Empty(generated);
    }

    private static (Compilation Output, List<string> Generated) Run(string source, bool referenceLua = true)
    {
        // The runtime lists the assemblies available to the test process in this value, which
        // gives the sample the platform libraries. The list can also hold Gantry assemblies, so
        // they are filtered out by file name when referenceLua is false.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => referenceLua || !Path.GetFileName(path).StartsWith("Gantry.", StringComparison.Ordinal))
            .Select(path => MetadataReference.CreateFromFile(path));
        if (referenceLua) references = references.Append(MetadataReference.CreateFromFile(typeof(LuaState).Assembly.Location));
        // Unsafe code must be allowed because the sample declares a pointer parameter.
        var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
            allowUnsafe: true, generalDiagnosticOption: ReportDiagnostic.Error);
        var compilation = CSharpCompilation.Create("Sample.Assembly",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))], references, options);
        CSharpGeneratorDriver.Create(new LuaBindingGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // These are the diagnostics of the generator run; those of compiling its output are read
        // from the returned compilation.
        Assert.Empty(diagnostics);
        // The first tree is the source passed in, and generated trees are added after it, so
        // skipping one leaves only generated text.
        return (output, output.SyntaxTrees.Skip(1).Select(t => t.ToString()).ToList());
    }
}
