using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>
/// The weapon rig's extra lights, placed locally under a holder on the weapon root or, with
/// <see cref="followWeapon"/>, on the weapon bone "Bone_Weapon" (the weapon root, logged once, when
/// the weapon has no such bone); rebuilt on every apply.
/// </summary>
[StoredType("WeaponRenderDataAdditionalLight")]
public sealed class WeaponRenderDataAdditionalLight : WeaponRenderDataBase
{
    public const string HolderName = "additionalLights(AutoCreatedByWeaponRenderController)";
    public const string BoneName = "Bone_Weapon";

    private SceneObject? pointLightObect;
    private bool missingBoneReported;

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    [Stored("followWeapon")]
    public bool followWeapon { get; set; }

    [Stored("weaponRenderPointDataList")]
    public List<WeaponRenderPointData> weaponRenderPointDataList { get; set; } = [];

    protected override bool IsEnabled => isEnable;

    protected override void DoApply()
    {
        Teardown();
        if (!isActive) return;
        pointLightObect = RigHolders.Take(HolderPlace(), HolderName);
        WeaponRigLights.Build(pointLightObect, weaponRenderPointDataList, held: false);
    }

    protected override void Teardown()
    {
        foreach (var place in HolderPlaces()) RigHolders.DestroyAll(place, HolderName);
        pointLightObect = null;
    }

    private Transform HolderPlace()
    {
        if (!followWeapon) return _root!.Transform;
        foreach (var renderer in _root!.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            if (renderer.RootBone is not { } bone) continue;
            if (bone.Parent?.SceneObject.Name == BoneName) return bone.Parent;
            if (bone.SceneObject.Name == BoneName) return bone;
        }
        if (!missingBoneReported) EngineLog.Warning($"weapon render controller: {_root.Name} has no {BoneName}; its extra lights follow the weapon root", _root);
        missingBoneReported = true;
        return _root.Transform;
    }

    // Every place a holder may have been put, so repeated applies never pile holders up.
    private IEnumerable<Transform> HolderPlaces()
    {
        yield return _root!.Transform;
        foreach (var renderer in _root.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            if (renderer.RootBone is not { } bone) continue;
            if (bone.Parent is { } parent) yield return parent;
            if (bone.SceneObject.Name == BoneName) yield return bone;
        }
    }
}
