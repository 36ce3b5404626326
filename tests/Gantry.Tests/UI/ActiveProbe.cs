using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Tests.UI;

/// <summary>A template component that writes "enabled" and "disabled" into the Lua call list, so tests see when a window's object was active.</summary>
public sealed class ActiveProbe : Behaviour
{
    public const string TypeName = "TestActiveProbe";

    protected override void OnEnable() => Record("enabled");

    protected override void OnDisable() => Record("disabled");

    private static void Record(string what) => LuaModule.Instance?.lua?.DoString($"if record then record('{what}') end", "=probe");
}
