using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>The weapon rig's reflection probe; the weapon's skinned renderers look it up from the probe's place, and switching it off removes it.</summary>
[StoredType("WeaponRenderReflectionProbe")]
public sealed class WeaponRenderReflectionProbe : RigReflectionProbe
{
    public const string HolderName = "reflectionProbe(AutoCreatedByWeaponRenderController)";

    protected override void DoApply()
    {
        if (!isEnable)
        {
            Teardown();
            return;
        }
        var probe = Place(HolderName, 0);
        foreach (var renderer in _root!.GetComponentsInChildren<SkinnedMeshRenderer>()) renderer.ProbeAnchor = probe.Transform;
    }

    protected override void Teardown()
    {
        if (reflectionProbeObect is null) return;
        foreach (var renderer in _root!.GetComponentsInChildren<SkinnedMeshRenderer>()) renderer.ProbeAnchor = null;
        RigHolders.DestroyNow(ref reflectionProbeObect);
    }
}
