using System.Runtime.InteropServices;

namespace Gantry.Lua.Native;

/// <summary>The C <c>lua_Debug</c> record of Lua 5.1 (LuaJIT keeps the same layout).</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LuaDebugRecord
{
    public const int IdSize = 60;

    public int Event;
    public byte* Name;
    public byte* NameWhat;
    public byte* What;
    public byte* Source;
    public int CurrentLine;
    public int UpvalueCount;
    public int LineDefined;
    public int LastLineDefined;
    public fixed byte ShortSource[IdSize];
    private int activeCallInfo;
}
