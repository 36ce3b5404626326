/*
 * Exposes a plain class to Lua without marking the class itself: the assembly attributes rename,
 * hide or restrict its members by name, while C# code still sees the members as declared. The
 * properties cover several types, including a vector and the positional struct Span2.
 */
using System.Numerics;

// Exposed the way engine types are: by the assembly attribute, so under the script naming rule.
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Lua.Tests.Exported.Gauge))]
[assembly: Gantry.Lua.LuaExportMember(typeof(Gantry.Lua.Tests.Exported.Gauge), nameof(Gantry.Lua.Tests.Exported.Gauge.Owner), Name = "holder")]
[assembly: Gantry.Lua.LuaExportMember(typeof(Gantry.Lua.Tests.Exported.Gauge), nameof(Gantry.Lua.Tests.Exported.Gauge.Level), ReadOnly = true)]
[assembly: Gantry.Lua.LuaExportMember(typeof(Gantry.Lua.Tests.Exported.Gauge), nameof(Gantry.Lua.Tests.Exported.Gauge.Reset), Hidden = true)]
[assembly: Gantry.Lua.LuaExportMember(typeof(Gantry.Lua.Tests.Exported.Gauge), nameof(Gantry.Lua.Tests.Exported.Gauge.Fill), Name = "Top")]
[assembly: Gantry.Lua.LuaValueType(typeof(Gantry.Lua.Tests.Exported.Span2))]

namespace Gantry.Lua.Tests.Exported;

/// <summary>A positional struct: it crosses as {from=, to=} through its constructor.</summary>
public readonly record struct Span2(float From, float To);

public sealed class Gauge
{
    public const int MaxLevel = 10;

    public string Owner { get; set; } = "nobody";

    /// <summary>
    /// Read-only to Lua, yet a script can still raise it to 10 by calling Fill, which it sees as
    /// Top.
    /// </summary>
    public int Level { get; set; } = 2;

    public float UIScale { get; set; } = 1;

    public int ID { get; set; } = 7;

    public Vector3 LocalPosition { get; set; }

    public Span2 Range { get; set; } = new(1, 5);

    public int X;

    public void Fill() => Level = MaxLevel;

    public void Reset() => Level = 0;

    public string Describe() => $"{Owner} {Level}";
}
