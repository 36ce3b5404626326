/*
 * Turns a script's effect number into a new effect object, which has no camera until a group
 * applies it.
 */
using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Cameras.Groups;

[LuaExport]
public static class CameraEffectFactory
{
    /// <summary>A new effect of the kind (<see cref="CameraEffectType"/>); null, with a warning, for any other number.</summary>
    public static CameraEffectBase? CreateEffect(int cameraEffectType)
    {
        // The cast checks no range, so a number such as 7 or -1 becomes an undefined enum value,
        // falls to the last arm and gives null instead of an exception.
        CameraEffectBase? effect = (CameraEffectType)cameraEffectType switch
        {
            CameraEffectType.Custom => new CameraEffectCustom(),
            CameraEffectType.Follow => new CameraEffectFollow(),
            CameraEffectType.Translate => new CameraEffectTranslate(),
            CameraEffectType.Noise => new CameraEffectNoise(),
            CameraEffectType.Collider => new CameraEffectCollider2D(),
            _ => null,
        };
        if (effect is null) EngineLog.Warning($"CameraEffectFactory.CreateEffect: no camera effect of type {cameraEffectType} (Custom 0 to Collider 4)");
        return effect;
    }
}
