/*
 * Elects one controller per engine and keeps the latest registered weapon lit through its profile.
 * OnEnable lists the controller, and Init elects the last in the list when the role is free. In
 * Update the acting one asks WeaponRenderManager for the weapon and mask, and on a change
 * SetWeaponRootObject moves the profile over. OnDisable passes the role on.
 */
using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Lighting;

/// <summary>
/// A scene's lighting rig for the weapon registered last. One controller acts at a time: the last
/// enabled when none acts; a controller enabled while another acts waits until that one is disabled.
/// </summary>
[StoredType("WeaponRenderController")]
[LuaExport]
public sealed class WeaponRenderController : Behaviour
{
    private static readonly ConditionalWeakTable<FrameLoop, Controllers> perEngine = [];

    [Stored("profile")]
    public WeaponRenderProfile profile { get; set; } = new();

    public SceneObject? _rootObject { get; private set; }

    public uint _LightLayerEnum { get; private set; } = WeaponRenderDataBase.WeaponLayer;

    public static WeaponRenderController? instance => Current.Acting;

    public static IReadOnlyList<Material?> GetMaterials(Renderer renderer) => renderer.SharedMaterials;

    public bool Init(bool apply = true)
    {
        var controllers = Current;
        // The result tells whether this controller acts; an empty list elects no one and gives
        // false.
        if (controllers.Acting is not null || controllers.List.Count == 0) return controllers.Acting == this;
        controllers.Acting = controllers.List[^1];
        if (controllers.Acting != this) return false;
        if (apply) profile.Apply();
        return true;
    }

    public bool SetWeaponRootObject(SceneObject? weapon, uint lightLayer)
    {
        if (_rootObject is not null && _rootObject != weapon && IsAlive(_rootObject))
        {
            // 3 is 2 | 1, the mask ActiveNPCRootObject gives a weapon without a character body.
            SetRenderersMask(_rootObject, 3);
            // Must come before the entries get the new root, because their Teardown works under
            // the root they hold. When only the mask changed, the weapon is the same and this
            // block is skipped.
            profile.Disable();
        }
        _rootObject = weapon;
        _LightLayerEnum = lightLayer;
        var renderers = weapon is not null && IsAlive(weapon) ? weapon.GetComponentsInChildren<Renderer>() : [];
        if (renderers.Count == 0)
        {
            // _rootObject already holds the weapon, so Update does not try again until the weapon
            // or mask changes.
            profile.SetWeaponRootObject(null, [], []);
            return false;
        }
        var materials = renderers.SelectMany(renderer => renderer.SharedMaterials).OfType<Material>().ToList();
        SetRenderersMask(weapon!, lightLayer);
        profile.SetWeaponRootObject(weapon, materials, renderers);
        profile.Apply();
        return true;
    }

    public void SetWeaponLightLayer(uint lightLayer)
    {
        // _LightLayerEnum stays as it was, so Update sees no change and leaves this mask in place.
        if (_rootObject is not null && IsAlive(_rootObject)) SetRenderersMask(_rootObject, lightLayer);
    }

    protected override void OnEnable()
    {
        Current.List.Add(this);
        Init();
    }

    protected override void Update()
    {
        if (!Init()) return;
        var weapon = WeaponRenderManager.ActiveNPCRootObject(out var mask);
        // With no weapon registered, null and 2 match the initial values and nothing runs; a body
        // mask of 4 gives 2 | 4 = 6, which differs.
        if (weapon != _rootObject || mask != _LightLayerEnum) SetWeaponRootObject(weapon, mask);
    }

    protected override void OnDisable()
    {
        var controllers = Current;
        controllers.List.Remove(this);
        if (controllers.Acting == this)
        {
            // Only the role moves here; the successor's own Update looks up the weapon.
            controllers.Acting = controllers.List.Count > 0 ? controllers.List[^1] : null;
            profile.Disable();
        }
        if (_rootObject is null) profile.SetWeaponRootObject(null, [], []);
    }

    private static void SetRenderersMask(SceneObject weapon, uint mask)
    {
        foreach (var renderer in weapon.GetComponentsInChildren<Renderer>()) renderer.RenderingLayerMask = mask;
    }

    private static Controllers Current => perEngine.GetValue(FrameLoop.RequireCurrent(), static _ => new Controllers());

    private sealed class Controllers
    {
        public List<WeaponRenderController> List { get; } = [];

        public WeaponRenderController? Acting { get; set; }
    }
}
