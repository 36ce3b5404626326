/*
 * Checks a manifest built from each bundle's direct dependencies: the closure it derives, the
 * cycles it finds and the error it gives for a bundle on a cycle. The graphs are written as tuples
 * and turned into a manifest by one helper. Several tests repeat their checks on a copy that went
 * through JSON, so the stored form must carry enough to give the same answers.
 */
using Gantry.Engine.Assets.Bundles;

namespace Gantry.Engine.Tests.Assets.Bundles;

public class AssetBundleManifestTests
{
    /// <summary>
    /// Each bundle may be named once per graph, since ToDictionary throws on a repeated key.
    /// </summary>
    private static AssetBundleManifest Manifest(params (string Bundle, string[] Deps)[] graph) =>
        AssetBundleManifest.FromDirectDependencies(graph.ToDictionary(node => node.Bundle, node => (IReadOnlyCollection<string>)node.Deps));

    [Fact]
    public void Holds_direct_dependencies_and_their_closure_and_keeps_them_through_its_stored_form()
    {
        // d.k is reached through both b.k and c.k but must appear once in the closure of a.k. e.k
        // names itself, which does not count as a cycle.
        var manifest = Manifest(("a.k", ["b.k", "c.k"]), ("b.k", ["d.k"]), ("c.k", ["d.k"]), ("d.k", []), ("e.k", ["e.k"]));
        var stored = AssetBundleManifest.FromJson(manifest.ToJson());

        foreach (var m in new[] { manifest, stored })
        {
            Assert.Equal(["a.k", "b.k", "c.k", "d.k", "e.k"], m.GetAllAssetBundles());
            Assert.Equal(["b.k", "c.k"], m.GetDirectDependencies("a.k"));
            Assert.Equal(["b.k", "c.k", "d.k"], m.GetAllDependencies("a.k"));
            Assert.Empty(m.GetAllDependencies("d.k"));
            // An unknown name gives an empty list, the same answer as a bundle without
            // dependencies.
            Assert.Empty(m.GetAllDependencies("unknown.k"));
            Assert.Empty(m.Cycles);
        }
        Assert.Null(manifest.GetCycleError("e.k"));
    }

    /// <summary>
    /// Each row pairs a graph with its expected cycles, written as paths that end where they start.
    /// The third has two separate cycles, with e.k on neither, and the last has just a
    /// self-reference, which yields none.
    /// </summary>
    public static TheoryData<(string, string[])[], string[][]> Graphs => new()
    {
        { [("a.k", ["b.k"]), ("b.k", ["a.k"])], [["a.k", "b.k", "a.k"]] },
        { [("a.k", ["b.k"]), ("b.k", ["c.k"]), ("c.k", ["a.k"]), ("x.k", ["a.k"])], [["a.k", "b.k", "c.k", "a.k"]] },
        { [("a.k", ["b.k"]), ("b.k", ["a.k"]), ("c.k", ["d.k"]), ("d.k", ["c.k", "e.k"]), ("e.k", [])], [["a.k", "b.k", "a.k"], ["c.k", "d.k", "c.k"]] },
        { [("a.k", ["a.k", "b.k"]), ("b.k", [])], [] },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Finds_every_dependency_cycle_as_a_closed_path((string, string[])[] graph, string[][] cycles)
    {
        var manifest = Manifest(graph);

        Assert.Equal(cycles, manifest.Cycles.Select(cycle => cycle.ToArray()));
        Assert.Equal(cycles, AssetBundleManifest.FromJson(manifest.ToJson()).Cycles.Select(cycle => cycle.ToArray()));
    }

    [Fact]
    public void A_bundle_on_a_cycle_gets_a_clear_error_and_one_that_only_reaches_it_does_not()
    {
        var manifest = Manifest(("a.k", ["b.k"]), ("b.k", ["a.k"]), ("x.k", ["a.k"]));

        // The path starts at a.k although the error is asked for b.k.
        Assert.Equal("Bundle b.k cannot be loaded: its dependencies form the cycle a.k -> b.k -> a.k", manifest.GetCycleError("b.k"));
        Assert.Null(manifest.GetCycleError("x.k"));
    }

    /// <summary>
    /// The rows break the shape one level at a time: the root, the missing list, an entry without a
    /// name, an entry that is no object, a dependency that is no string, and dependencies that are
    /// no array.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"bundles\":[{\"direct\":[]}]}")]
    [InlineData("{\"bundles\":[1]}")]
    [InlineData("{\"bundles\":[{\"name\":\"a.k\",\"direct\":[1]}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"a.k\",\"direct\":\"b.k\"}]}")]
    public void A_stored_form_of_the_wrong_shape_is_refused(string json) =>
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.FromJson(json));
}
