using Gantry.Lua;

namespace Gantry.Cameras.Groups;

/// <summary>The kinds of camera effect <see cref="CameraEffectFactory"/> makes.</summary>
[LuaExport]
public enum CameraEffectType
{
    Custom = 0,
    Follow = 1,
    Translate = 2,
    Noise = 3,
    Collider = 4,
}
