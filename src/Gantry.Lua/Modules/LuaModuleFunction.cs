namespace Gantry.Lua.Modules;

/// <summary>A function of a module written in C#: its name and its [UnmanagedCallersOnly] callback.</summary>
public readonly record struct LuaModuleFunction(string Name, nint Callback);
