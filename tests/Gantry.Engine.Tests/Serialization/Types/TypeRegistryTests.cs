/*
 * Checks that registering a type is repeatable and thread-safe: the same chain run by eight
 * threads at once leaves one field list in declared order, while a name used twice within a single
 * chain is refused.
 */
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Tests.Serialization.Types;

public class TypeRegistryTests
{
    private sealed class Sample
    {
        public int A;
        public string B = "";
        public float C;
    }

    private static void RegisterSample() =>
        TypeRegistry.Record<Sample>("TypeRegistryTests.Sample")
            .Field("a", s => s.A, (s, v) => s.A = v)
            .Field("b", s => s.B, (s, v) => s.B = v)
            .Field("c", s => s.C, (s, v) => s.C = v);

    [Fact]
    public void Registrations_racing_on_many_threads_declare_each_field_once_in_order()
    {
        // The barrier holds the threads until all eight have arrived, so the registrations overlap
        // as much as possible.
        using var start = new Barrier(8);
        // ToList creates the threads once. Without it the query would build new, unstarted threads
        // each time it is walked.
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            RegisterSample();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Eight threads make 24 Field calls, yet exactly three names may remain, in this order.
        Assert.Equal(["a", "b", "c"], TypeRegistry.Find("TypeRegistryTests.Sample")!.Fields.Select(f => f.Name));
    }

    [Fact]
    public void One_registration_naming_a_field_twice_is_refused()
    {
        // The accessors do not matter here; the second "x" in the same chain is what must throw.
        var error = Assert.Throws<ArgumentException>(() =>
            TypeRegistry.Record<TypeRegistryTests>("TypeRegistryTests.Twice")
                .Field("x", t => t.GetHashCode(), (_, _) => { })
                .Field("x", t => t.GetHashCode(), (_, _) => { }));
        Assert.Contains("'x'", error.Message);
    }
}
