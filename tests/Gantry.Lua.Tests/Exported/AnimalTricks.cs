namespace Gantry.Lua.Tests.Exported;

/// <summary>Extension methods offered as methods of the objects they extend.</summary>
[LuaExport]
public static class AnimalTricks
{
    public static string Greet(this Animal animal, string other) => $"{animal.Name} greets {other}";

    public static string Roll(this Dog dog, int times = 1) => $"{dog.Name} rolls {times}x";

    /// <summary>Dogs declare their own Fetch, which stays theirs.</summary>
    public static string Fetch(this Animal animal, string thing) => $"{animal.Name} ignores the {thing}";
}
