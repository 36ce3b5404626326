/*
 * Gives the Lua benchmarks small exported members whose own work is close to nothing, so that a
 * measured call is mostly the cost of crossing between Lua and C#.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Bench.Lua;

/// <summary>Bound members measured by <see cref="LuaCallBenchmarks"/> and <see cref="TransformMemberBenchmarks"/>.</summary>
[LuaExport]
public static class BenchApi
{
    public static double Add(double a, double b, double c) => a + b + c;

    public static int AddIntegers(int a, int b, int c) => a + b + c;

    public static BenchThing NewThing() => new();

    public static Vector3 GetLocalPosition(Transform transform) => transform.LocalPosition;

    public static void SetLocalPosition(Transform transform, Vector3 position) => transform.LocalPosition = position;
}

[LuaExport]
public sealed class BenchThing : EngineObject
{
    /// <summary>
    /// Starts at 7, so a script can read it without writing first.
    /// </summary>
    public int Value { get; set; } = 7;
}
