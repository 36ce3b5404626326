using System.Diagnostics;
using Gantry.Lua.Native;

namespace Gantry.Bench.Lua;

/// <summary>
/// The cases of <see cref="LuaCallBenchmarks"/> and <see cref="LuaLiveObjectBenchmarks"/> timed in one
/// process, interleaved batch by batch, each reported as its best batch: on a shared machine a whole
/// process runs fast or slow, so ratios are only sound between cases measured side by side.
/// Run with <c>--lua-rounds [batches] [calls per batch] [only]</c>: <c>only</c>, a part of a case's
/// name, times that case alone (and the raw round trips), for a profiler to see it by itself.
/// </summary>
public static class LuaCallRounds
{
    public static void Run(int batches, int calls, string? only = null)
    {
        var plain = new LuaCallBenchmarks();
        var live = new LuaLiveObjectBenchmarks();
        plain.Setup();
        live.Setup();
        (string Name, Action Call)[] cases =
        [
            ("raw round trip", plain.RawRoundTrip),
            ("bound static call, 3 numbers", plain.BoundStaticCall),
            ("C: static call, luaL_checknumber x3", plain.CCheckedStaticCall),
            ("C: static call, trampoline shape", plain.CTrampolineStaticCall),
            ("instance property read", plain.InstancePropertyRead),
            ("C: property read, direct __index", plain.CDirectPropertyRead),
            ("C: property read, members rawget + getter", plain.CMembersPropertyRead),
            ("bound call returning a new object", plain.BoundCallReturningNewObject),
            ("C: new userdata with __gc", plain.CNewUserdata),
            ("C: new userdata, __gc + weak cache", plain.CNewCachedUserdata),
            ("C# to Lua global call, 3 numbers", () => plain.CSharpToLuaGlobalCall()),
            ("raw pcall of that Lua function", plain.RawLuaFunctionRoundTrip),
            ("raw round trip, 1M live", live.RawRoundTrip),
            ("bound new object, 1M live", live.BoundCallReturningNewObject),
            ("C: __gc + weak cache, 1M live", live.CNewCachedUserdata),
        ];
        var best = new double[cases.Length];
        Array.Fill(best, double.MaxValue);
        for (var batch = 0; batch < batches; batch++)
        {
            for (var c = 0; c < cases.Length; c++)
            {
                if (only is null || cases[c].Name.Contains(only, StringComparison.Ordinal) || cases[c].Name.StartsWith("raw round trip", StringComparison.Ordinal))
                    best[c] = Math.Min(best[c], Time(cases[c].Call, calls));
            }
        }
        live.Cleanup();
        plain.Cleanup();

        Console.WriteLine($"{LuaLibrary.LoadedName}: best of {batches} batches of {calls} calls, ns per call and ratio to the raw round trip beside it");
        for (var c = 0; c < cases.Length; c++)
        {
            if (best[c] == double.MaxValue) continue;
            var raw = cases[c].Name.EndsWith("1M live", StringComparison.Ordinal) ? best[Index("raw round trip, 1M live")] : best[0];
            Console.WriteLine($"{cases[c].Name,-45} {best[c],8:F1} {best[c] / raw,6:F2}");
        }
        var (live1M, none) = (best[Index("bound new object, 1M live")], best[Index("bound call returning a new object")]);
        if (live1M != double.MaxValue && none != double.MaxValue)
            Console.WriteLine($"{"bound new object, 1M live / none",-45} {"",8} {live1M / none,6:F2}");

        int Index(string name) => Array.FindIndex(cases, c => c.Name == name);
    }

    private static double Time(Action call, int calls)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < calls; i++) call();
        return Stopwatch.GetElapsedTime(started).TotalNanoseconds / calls;
    }
}
