namespace Gantry.Lua.Modules;

/// <summary>What the profiler recorded for one function: where it is defined, calls and inclusive time.</summary>
public sealed record LuaProfileEntry(string Name, string Source, int Line, long Calls, TimeSpan Time);
