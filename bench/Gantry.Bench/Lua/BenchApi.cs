using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Bench.Lua;

/// <summary>Bound members measured by <see cref="LuaCallBenchmarks"/>.</summary>
[LuaExport]
public static class BenchApi
{
    public static double Add(double a, double b, double c) => a + b + c;

    public static BenchThing NewThing() => new();
}

[LuaExport]
public sealed class BenchThing : EngineObject
{
    public int Value { get; set; } = 7;
}
