namespace Gantry.Lua;

/// <summary>Facts about the interpreter that the scripts ask through the Lua toolkit.</summary>
public static class LuaUtils
{
    /// <summary>True: precompiled chunks of a 64-bit build load.</summary>
    public static bool IsSupportBytecode64() => true;

    /// <summary>True: precompiled chunks of a 32-bit build load.</summary>
    public static bool IsSupportBytecode32() => true;
}
