using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Resource.Companions;

/// <summary>
/// Lets scripts show atlas sprites on scene sprite renderers. Each object loads through its own
/// <see cref="SpriteLoadCompanion"/>, which holds the atlas while the object lives or until released.
/// </summary>
[LuaExport]
public sealed class SpriteRendererHelper : DestroyableSingleton<SpriteRendererHelper>
{
    /// <summary>
    /// Shows the named sprite of the atlas on the object's sprite renderer. An object without one is
    /// ignored; a sprite or atlas that cannot be found leaves the shown sprite as it is, and a sprite
    /// the atlas lacks is reported in one warning.
    /// Loads are synchronous; <paramref name="isAsync"/> is accepted for the scripts' calls and not used.
    /// </summary>
    public void SetSpriteRendererSprite(SceneObject? obj, string? atlasPath, string? spriteName, bool isAsync)
    {
        if (!EngineObject.IsAlive(obj) || obj!.GetComponent<SpriteRenderer>() is not { } renderer) return;
        var companion = obj.GetOrAddComponent<SpriteLoadCompanion>();
        var sprite = companion.Load(atlasPath, spriteName ?? "");
        if (sprite is null)
        {
            // An atlas that failed to load was reported by its loader.
            if (companion.GetLoader(atlasPath) is null) return;
            EngineLog.Warning($"SpriteRendererHelper: no sprite \"{spriteName}\" in atlas \"{atlasPath}\" for {obj.Name}; its sprite is left as it was", obj);
            return;
        }
        renderer.Sprite = sprite;
    }

    /// <summary>Gives back every atlas the object's sprites were loaded from.</summary>
    public void ReleaseGameObjectSprite(SceneObject? obj)
    {
        if (EngineObject.IsAlive(obj)) obj!.GetOrAddComponent<SpriteLoadCompanion>().UnloadAll();
    }

    [LuaHide]
    public override void Destroy()
    {
    }
}
