/*
 * Checks that references between types run only downward or within a floor, as the tables in
 * docs/architecture.md lay down. The theory reads a table through Floors and an assembly through
 * ReferenceGraph, then expects no unplaced folder and no upward reference. The other tests compile
 * small fixtures with known references, to show that the check does report what breaks the rule.
 */
using System.Text;
using Gantry.Tests.Lua;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;

namespace Gantry.Tests.Conventions;

/// <summary>
/// The floors docs/architecture.md gives the engine's modules and the framework's folders hold in the
/// built assemblies: no type names a type on a floor above its own, and every folder has a floor.
/// </summary>
public sealed class FloorTests
{
    /// <summary>
    /// Floors.FromMarkdown looks for a line starting with exactly this text and throws when there
    /// is none, so it must change together with the document.
    /// </summary>
    private const string EngineHeader = "| engine floor |";
    private const string FrameworkHeader = "| framework floor |";

    /// <summary>
    /// Each row gives the built assembly, its folder under src, its table, and whether files are
    /// placed by the first part of their path (true) or by their whole folder (false).
    /// </summary>
    public static TheoryData<string, string, string, bool> Assemblies => new()
    {
        { typeof(Gantry.Engine.Scene.SceneObject).Assembly.Location, "Gantry.Engine", EngineHeader, true },
        { typeof(Gantry.Runtime.CoreRunner).Assembly.Location, "Gantry", FrameworkHeader, false },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_type_names_a_type_on_a_floor_above_its_own_and_every_folder_has_a_floor(string assembly, string source, string header, bool byModule)
    {
        var floors = Floors.FromMarkdown(File.ReadAllText(Path.Combine(ScriptApiPageTests.RepositoryRoot(), "docs/architecture.md")), header, byModule);
        var graph = ReferenceGraph.Read(assembly, source);

        // This comes first because a file without a floor takes no part in the upward check, so a
        // missing folder would hide its references.
        Assert.True(floors.Unplaced(graph) is [], $"folders without a floor in docs/architecture.md: {string.Join(", ", floors.Unplaced(graph))}");
        Assert.True(floors.UpwardReferences(graph) is [], "references that run upward:\n" + string.Join("\n", floors.UpwardReferences(graph)));
    }

    [Fact]
    public void A_planted_upward_reference_is_reported_with_its_file_and_a_downward_one_is_not()
    {
        // Only Ground to Roof runs upward. Roof uses a constant, which the compiler copies in as a
        // value, leaving no reference; Attic calls Twice, a real reference from floor 2 down to
        // floor 1.
        var graph = CompileFixture(
            ("low/Ground.cs", "namespace Fixture.Low; public static class Ground { public static object Reach() => new Fixture.High.Roof(); }"),
            ("high/Roof.cs", "namespace Fixture.High; public sealed class Roof { public int Count => Fixture.Low.Mid.Three; }"),
            ("low/Mid.cs", "namespace Fixture.Low; public static class Mid { public const int Three = 3; public static int Twice(int v) => v * 2; }"),
            ("high/Attic.cs", "namespace Fixture.High; public static class Attic { public static int Use() => Fixture.Low.Mid.Twice(2); }"));
        var floors = new Floors([["low/"], ["high/"]], byModule: false);

        var upward = floors.UpwardReferences(graph);

        var only = Assert.Single(upward);
        // Reach returns object, so Roof is named only inside the method body; this shows that
        // bodies are read as well as signatures.
        Assert.StartsWith("low/Ground.cs (Fixture.Low.Ground, floor 1) names Fixture.High.Roof of high/Roof.cs (floor 2)", only);
    }

    [Fact]
    public void A_folder_the_table_leaves_out_is_named()
    {
        // These types have no methods, so their files are known only from the PDB's records about
        // types.
        var graph = CompileFixture(("low/Ground.cs", "namespace Fixture.Low; public static class Ground;"), ("side/Shed.cs", "namespace Fixture.Side; public static class Shed;"));

        Assert.Equal(["side"], new Floors([["low"]], byModule: false).Unplaced(graph));
    }

    /// <summary>Compiles sources laid out as under src/Fixture/ into a temporary assembly with its portable PDB, and reads its graph.</summary>
    private static ReferenceGraph CompileFixture(params (string Path, string Code)[] files)
    {
        var folder = Directory.CreateTempSubdirectory("gantry-floors-");
        try
        {
            // The path must contain /src/Fixture/ for the graph to place the file, and the
            // compiler needs an encoding to write debug information for a source text.
            var trees = files.Select(f => CSharpSyntaxTree.ParseText(f.Code, path: $"/fixture/src/Fixture/{f.Path}", encoding: Encoding.UTF8));
            var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
                .Select(p => MetadataReference.CreateFromFile(p));
            var compilation = CSharpCompilation.Create("Fixture", trees, references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
            var dll = Path.Combine(folder.FullName, "Fixture.dll");
            // Both streams must be closed before Read opens the files, and the PDB must lie beside
            // the assembly under the same name.
            using (var pe = File.Create(dll))
            using (var pdb = File.Create(Path.ChangeExtension(dll, ".pdb")))
            {
                var result = compilation.Emit(pe, pdb, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.PortablePdb));
                Assert.True(result.Success, string.Join("\n", result.Diagnostics));
            }
            // The graph keeps its references and file names in memory, so the folder can be
            // deleted before the caller uses it.
            return ReferenceGraph.Read(dll, "Fixture");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
