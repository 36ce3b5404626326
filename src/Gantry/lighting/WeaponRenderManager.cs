using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Lighting;

/// <summary>Registers a model's weapon node ("Weapon_model") with its engine's weapon list while enabled; the last registered is lit.</summary>
[StoredType("WeaponRenderManager")]
[LuaExport]
public sealed class WeaponRenderManager : Behaviour
{
    private static readonly ConditionalWeakTable<FrameLoop, List<SceneObject>> registries = [];

    public static IReadOnlyList<SceneObject> weaponRootObject => Current;

    /// <summary>The weapon registered last and the mask for its renderers: bit 1 plus its character body's layer (1 without one).</summary>
    public static SceneObject? ActiveNPCRootObject(out uint lightLayer)
    {
        lightLayer = WeaponRenderDataBase.WeaponLayer;
        var weapons = Current;
        if (weapons.Count == 0) return null;
        var weapon = weapons[^1];
        var body = weapon.Transform.Parent?.Children.Select(child => child.GetComponent<SkinnedMeshRenderer>()).FirstOrDefault(renderer => renderer is not null);
        lightLayer |= body?.RenderingLayerMask ?? 1;
        return weapon;
    }

    protected override void OnEnable() => Current.Add(SceneObject);

    protected override void OnDisable() => Current.Remove(SceneObject);

    private static List<SceneObject> Current => registries.GetValue(FrameLoop.RequireCurrent(), static _ => []);
}
