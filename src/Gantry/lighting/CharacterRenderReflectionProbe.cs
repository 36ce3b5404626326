using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util;

namespace Gantry.Lighting;

/// <summary>A character rig's custom reflection probe, with the rotation and tint its probe modifier sends.</summary>
[StoredType("CharacterRenderReflectionProbe")]
public sealed class CharacterRenderReflectionProbe : NPCRenderDataBase
{
    public const string HolderName = "reflectionProbe(AutoCreatedByCharacterRenderController)";

    private SceneObject? reflectionProbeObect;

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    public Cubemap? texture { get; set; }

    [Stored("importance")]
    public int importance { get; set; } = 3;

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

    public SceneObject? Holder => reflectionProbeObect;

    public override void SetNPCRootObject(SceneObject? root, List<Engine.Rendering.Materials.Material> materials, List<Engine.Rendering.Renderers.Renderer> renderers)
    {
        RigHolders.DestroyNow(ref reflectionProbeObect);
        base.SetNPCRootObject(root, materials, renderers);
    }

    protected override void DoApply()
    {
        if (!isEnable) return;
        reflectionProbeObect ??= RigHolders.Take(_root!.Transform, HolderName);
        var probe = reflectionProbeObect.GetOrAddComponent<ReflectionProbe>();
        (probe.Mode, probe.CustomBakedTexture, probe.Intensity, probe.Importance, probe.Size, probe.Center) =
            (ReflectionProbeMode.Custom, texture, intensity, importance, boxSize, boxOffset);
        var modifier = reflectionProbeObect.GetOrAddComponent<ReflectionProbeNPCModifier>();
        (modifier.color, modifier.xRotationDegrees, modifier.yRotationDegrees, modifier.zRotationDegrees) = (color, xRotationDegrees, yRotationDegrees, zRotationDegrees);
    }

    protected override void Teardown()
    {
    }
}
