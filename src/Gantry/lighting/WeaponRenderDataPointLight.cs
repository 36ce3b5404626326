using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>The weapon rig's point lights, held at world poses under a holder on the weapon root; rebuilt on every apply.</summary>
[StoredType("WeaponRenderDataPointLight")]
public sealed class WeaponRenderDataPointLight : WeaponRenderDataBase
{
    public const string HolderName = "pointLights(AutoCreatedByWeaponRenderController)";

    private SceneObject? pointLightObect;

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    [Stored("weaponRenderPointDataList")]
    public List<WeaponRenderPointData> weaponRenderPointDataList { get; set; } = [];

    protected override bool IsEnabled => isEnable;

    protected override void DoApply()
    {
        Teardown();
        if (!isActive) return;
        pointLightObect = RigHolders.Take(_root!.Transform, HolderName);
        WeaponRigLights.Build(pointLightObect, weaponRenderPointDataList, held: true);
    }

    // Lights left under a weapon the rig has left would keep lighting the weapon layer, so they go.
    protected override void Teardown()
    {
        pointLightObect ??= RigHolders.Find(_root!.Transform, HolderName)?.SceneObject;
        RigHolders.DestroyNow(ref pointLightObect);
    }
}
