/*
 * Checks that registering the same record type from many threads at once leaves a single, complete
 * field list in declaration order.
 */
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Tests.Serialization;

public class RegistrationTests
{
    private sealed class RaceRecord
    {
        public int A { get; set; }
        public int B { get; set; }
        public string C { get; set; } = "";
        public float D { get; set; }
    }

    [Fact]
    public void A_registration_repeated_on_many_threads_at_once_declares_each_field_once_in_order()
    {
        // Each of the 64 passes repeats the whole chain, so duplicated or interleaved fields would
        // show up in the comparison below.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 16 }, _ =>
            TypeRegistry.Record<RaceRecord>("TestRaceRecord")
                .Field("a", r => r.A, (r, v) => r.A = v)
                .Field("b", r => r.B, (r, v) => r.B = v)
                .Field("c", r => r.C, (r, v) => r.C = v ?? "")
                .Field("d", r => r.D, (r, v) => r.D = v));

        Assert.Equal(["a", "b", "c", "d"], TypeRegistry.Find("TestRaceRecord")!.Fields.Select(field => field.Name));
    }
}
