using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Lighting;

/// <summary>A light entry of the weapon rig: the character entries' gate, active by default.</summary>
public abstract class WeaponRenderDataBase : NPCRenderDataBase
{
    public const uint WeaponLayer = 2;

    public bool isActive => IsEnabled && active;

    protected abstract bool IsEnabled { get; }

    public void SetWeaponRootObject(SceneObject? root, List<Material> materials, List<Renderer> renderers) => SetNPCRootObject(root, materials, renderers);
}
