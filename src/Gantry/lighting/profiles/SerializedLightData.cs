using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Serialization;
using Gantry.Util.Transforms;

namespace Gantry.Lighting.Profiles;

/// <summary>
/// One light of the scene, found by reference or by its path in the active scene (a root object's
/// name, then the child path): its colour, intensity, local rotation and, when asked, local
/// position, blended together. A light that is gone or not found leaves the record unapplied.
/// </summary>
[StoredType("SerializedLightData")]
public sealed class SerializedLightData : SerializedLightDataBase
{
    [Stored("targetLight")]
    public Light? targetLight { get; set; }

    [Stored("LightPath")]
    public string LightPath { get; set; } = "";

    [Stored("isUseLightPos")]
    public bool isUseLightPos { get; set; }

    [Stored("LightPosition")]
    public Vector3 LightPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    [Stored("LightRotate")]
    public Vector3 LightRotate { get; set; }

    [Stored("LightIntensity")]
    public float LightIntensity { get; set; } = 1;

    [Stored("LightColor")]
    public Color LightColor { get; set; } = new(0, 0, 0, 1);

    /// <summary>The target light, found by path (and kept) when no live one is set.</summary>
    public Light? FindTarget()
    {
        if (!EngineObject.IsAlive(targetLight)) targetLight = null;
        if (targetLight is null && !string.IsNullOrEmpty(LightPath)) targetLight = TransformUtils.GetTransformInScene(LightPath)?.SceneObject.GetComponent<Light>();
        return targetLight;
    }

    protected override bool DoApply()
    {
        if (FindTarget() is not { } light) return false;
        var transform = light.Transform;
        var rotation = Rotations.Euler(LightRotate);
        var (position, turn, color, intensity) = (Vector3.Zero, Quaternion.Identity, default(Color), 0f);
        var tween = SerializedLightDataUtils.Blend(blendTime, () => (position, turn, color, intensity) = (transform.LocalPosition, transform.LocalRotation, light.Color, light.Intensity), t =>
        {
            if (isUseLightPos) transform.LocalPosition = SerializedLightDataUtils.Lerp(position, LightPosition, t);
            transform.LocalRotation = SerializedLightDataUtils.Slerp(turn, rotation, t);
            light.Color = SerializedLightDataUtils.Lerp(color, LightColor, t);
            light.Intensity = SerializedLightDataUtils.Lerp(intensity, LightIntensity, t);
        }, light);
        SerializedLightDataUtils.PlayTween(tween, light, isCut);
        return true;
    }
}
