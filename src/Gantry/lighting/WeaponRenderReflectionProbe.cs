using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util;

namespace Gantry.Lighting;

/// <summary>The weapon rig's custom reflection probe; the weapon's skinned renderers look it up from the probe's place.</summary>
[StoredType("WeaponRenderReflectionProbe")]
public sealed class WeaponRenderReflectionProbe : WeaponRenderDataBase
{
    public const string HolderName = "reflectionProbe(AutoCreatedByWeaponRenderController)";

    private SceneObject? reflectionProbeObect;

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    public Cubemap? texture { get; set; }

    [Stored("intensity")]
    public float intensity { get; set; } = 1;

    [Stored("boxSize")]
    public Vector3 boxSize { get; set; }

    [Stored("boxOffset")]
    public Vector3 boxOffset { get; set; }

    [Stored("color")]
    public Color color { get; set; } = Color.White;

    [Stored("xRotationDegrees")]
    public float xRotationDegrees { get; set; }

    [Stored("yRotationDegrees")]
    public float yRotationDegrees { get; set; }

    [Stored("zRotationDegrees")]
    public float zRotationDegrees { get; set; }

    protected override bool IsEnabled => isEnable;

    protected override void DoApply()
    {
        if (!isActive)
        {
            Teardown();
            return;
        }
        reflectionProbeObect = RigHolders.Take(_root!.Transform, HolderName);
        var probe = reflectionProbeObect.GetOrAddComponent<ReflectionProbe>();
        (probe.Mode, probe.CustomBakedTexture, probe.Intensity, probe.Importance, probe.Size, probe.Center) =
            (ReflectionProbeMode.Custom, texture, intensity, 0, boxSize, boxOffset);
        var modifier = reflectionProbeObect.GetOrAddComponent<ReflectionProbeNPCModifier>();
        (modifier.color, modifier.xRotationDegrees, modifier.yRotationDegrees, modifier.zRotationDegrees) = (color, xRotationDegrees, yRotationDegrees, zRotationDegrees);
        foreach (var renderer in _root.GetComponentsInChildren<SkinnedMeshRenderer>()) renderer.ProbeAnchor = probe.Transform;
    }

    protected override void Teardown()
    {
        if (reflectionProbeObect is null) return;
        foreach (var renderer in _root!.GetComponentsInChildren<SkinnedMeshRenderer>()) renderer.ProbeAnchor = null;
        RigHolders.DestroyNow(ref reflectionProbeObect);
    }
}
