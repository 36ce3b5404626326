using Gantry.Lua;

namespace Gantry.Cameras.Virtual;

/// <summary>Pipeline stages as bits, to name several at once (a clone's stages to strip).</summary>
[Flags]
[LuaExport]
public enum ComponentStageMask
{
    Body = 1,
    Aim = 2,
    Noise = 4,
    Finalize = 8,
}
