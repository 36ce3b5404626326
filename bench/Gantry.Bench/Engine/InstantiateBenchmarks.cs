/*
 * Setup registers the payload type, reads a generated template and keeps one live instance of it.
 * One benchmark instantiates from the template and the other from that live instance, both under
 * the same holder. Each destroys its result within the call, so instances do not pile up between
 * invocations.
 */
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Bench.Engine;

/// <summary>Instantiating and destroying a 100-object template (one component with a few fields on each), and cloning a live copy of it.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private HeadlessHost host = null!;
    private Template template = null!;
    private SceneObject live = null!;
    private Transform holder = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Registered before the template is read, because the template's components refer to the
        // type by this name and its fields by these keys.
        TypeRegistry.Component<Payload>("BenchPayload")
            .Field("count", p => p.count, (p, v) => p.count = v)
            .Field("label", p => p.label, (p, v) => p.label = v)
            .Field("values", p => p.values, (p, v) => p.values = v)
            .Field("sibling", p => p.sibling, (p, v) => p.sibling = v);
        host = new HeadlessHost();
        holder = new SceneObject("holder").Transform;
        template = TemplateReader.Read(HundredNodeTemplate(), "bench.prefab");
        // Stays alive for the whole run as the source of the clones.
        live = Instantiator.Instantiate(template, holder);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroyTemplate() => EngineObject.DestroyNow(Instantiator.Instantiate(template, holder));

    [Benchmark]
    public void CloneAndDestroyLiveObject() => EngineObject.DestroyNow(Instantiator.Instantiate(live, holder));

    // A root with 9 branches of 10 leaves each: 100 objects, each payload pointing at its parent's payload.
    private static string HundredNodeTemplate()
    {
        // Nodes take two ids each as they are written, object first and payload second: the root
        // gets 1 and 2, the first branch 3 and 4, its first leaf 5 and 6, and the second branch 25
        // and 26.
        var nextId = 0;
        string Node(string name, int parentPayload, Func<int, string> children)
        {
            var objectId = ++nextId;
            var payloadId = ++nextId;
            // Ids start at 1, so a parent payload of 0 marks the root, whose sibling field is left
            // out and stays null.
            var sibling = parentPayload > 0 ? $$""", "sibling": { "ref": {{parentPayload}} }""" : "";
            return $$"""
                { "id": {{objectId}}, "name": "{{name}}",
                  "components": [ { "id": {{payloadId}}, "type": "BenchPayload", "fields": { "count": {{objectId}}, "label": "{{name}}", "values": [1, 2, 3]{{sibling}} } } ],
                  "children": [{{children(payloadId)}}] }
                """;
        }
        // The leaves' callback returns no text, which ends the recursion with an empty children
        // list.
        string Leaves(int branchPayload) => string.Join(",", Enumerable.Range(0, 10).Select(l => Node("leaf" + l, branchPayload, _ => "")));
        // Leaves is passed as the callback, so Node calls it with the new branch's payload id and
        // the leaves point at their own branch.
        string Branches(int rootPayload) => string.Join(",", Enumerable.Range(0, 9).Select(b => Node("branch" + b, rootPayload, Leaves)));
        return $$"""{ "root": {{Node("root", 0, Branches)}} }""";
    }

    private sealed class Payload : Behaviour
    {
        public int count;
        public string label = "";
        public List<int> values = [];
        public Payload? sibling;
    }
}
