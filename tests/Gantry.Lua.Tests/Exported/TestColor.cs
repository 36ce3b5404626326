[assembly: Gantry.Lua.LuaValueType(typeof(Gantry.Lua.Tests.Exported.TestColor))]

namespace Gantry.Lua.Tests.Exported;

/// <summary>A colour crossing as {r=, g=, b=, a=}.</summary>
public struct TestColor
{
    public float R;
    public float G;
    public float B;
    public float A;
}
