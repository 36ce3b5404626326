/*
 * Keeps the settings of a rig's reflection probe and carries them into the scene when a derived
 * entry calls Place. Place takes a named holder under the root, copies the settings to a
 * ReflectionProbe and a ReflectionProbeNPCModifier on it, and leaves the holder in
 * reflectionProbeObect. WeaponRenderReflectionProbe, for one, decides from isEnable whether to
 * call it and destroys that holder in its Teardown.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util;

namespace Gantry.Lighting;

/// <summary>A rig's custom reflection probe under a holder on the root, with the rotation and tint its probe modifier sends.</summary>
public abstract class RigReflectionProbe : NPCRenderDataBase
{
    protected SceneObject? reflectionProbeObect;

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    public Cubemap? texture { get; set; }

    [Stored("intensity")]
    public float intensity { get; set; } = 1;

    [Stored("boxSize")]
    public Vector3 boxSize { get; set; }

    [Stored("boxOffset")]
    public Vector3 boxOffset { get; set; }

    /// <summary>
    /// White with zero angles makes the modifier's matrix the identity: each tint cell is 1 − 1 =
    /// 0.
    /// </summary>
    [Stored("color")]
    public Color color { get; set; } = Color.White;

    [Stored("xRotationDegrees")]
    public float xRotationDegrees { get; set; }

    [Stored("yRotationDegrees")]
    public float yRotationDegrees { get; set; }

    [Stored("zRotationDegrees")]
    public float zRotationDegrees { get; set; }

    public SceneObject? Holder => reflectionProbeObect;

    /// <summary>Takes the holder named <paramref name="holderName"/> and sets its probe and modifier.</summary>
    protected ReflectionProbe Place(string holderName, int importance)
    {
        // The root must be set by now. An existing child of that name is reused, so repeated
        // applies do not add holders.
        reflectionProbeObect = RigHolders.Take(_root!.Transform, holderName);
        var probe = reflectionProbeObect.GetOrAddComponent<ReflectionProbe>();
        (probe.Mode, probe.CustomBakedTexture, probe.Intensity, probe.Importance, probe.Size, probe.Center) =
            (ReflectionProbeMode.Custom, texture, intensity, importance, boxSize, boxOffset);
        var modifier = reflectionProbeObect.GetOrAddComponent<ReflectionProbeNPCModifier>();
        (modifier.color, modifier.xRotationDegrees, modifier.yRotationDegrees, modifier.zRotationDegrees) = (color, xRotationDegrees, yRotationDegrees, zRotationDegrees);
        return probe;
    }
}
