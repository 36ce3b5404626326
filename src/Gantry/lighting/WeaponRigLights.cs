using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Util.Transforms;

namespace Gantry.Lighting;

/// <summary>
/// How the weapon rig's light entries rebuild their lights on every apply: under a fresh holder, one
/// light object per distinct record name (records of one name share a light), on the weapon layer.
/// A record with a blend time eases its light there over that time; a new light starts dark, so it fades in.
/// </summary>
public static class WeaponRigLights
{
    /// <param name="held">World-posed lights held by a constraint (point lights) rather than placed locally (extra lights).</param>
    public static void Build(SceneObject holder, IReadOnlyList<WeaponRenderPointData> records, bool held)
    {
        var names = records.Select(record => record.name).Where(name => !string.IsNullOrEmpty(name)).Distinct().ToList();
        foreach (var child in holder.Transform.Children.ToList())
        {
            if (!names.Contains(child.SceneObject.Name)) EngineObject.DestroyNow(child.SceneObject);
        }
        foreach (var record in records)
        {
            var existing = RigHolders.Find(holder.Transform, record.name)?.GetComponent<Light>();
            var light = existing ?? Create(holder.Transform, record, held);
            light.Type = LightTypes.FromRecordNumber(record.lightType);
            light.Range = record.range;
            light.CullingMask = record.cullingMask;
            if (record.blendTime > 0) Blend(light, record);
            else Set(light, record);
        }
    }

    private static void Set(Light light, WeaponRenderPointData record)
    {
        if (light.GetComponent<TransformConstraint>() is { } constraint)
            (constraint.defaultPosition, constraint.defaultRotation) = (record.position, record.Placement);
        else (light.Transform.LocalPosition, light.Transform.LocalRotation) = (record.position, record.Placement);
        (light.Color, light.Intensity, light.InnerSpotAngle, light.SpotAngle) = (record.color, record.intensity, record.innerSpotAngle, record.outerSpoAngle);
    }

    // The rotation goes to the record's at once (its tween would start from there); the rest eases together.
    private static void Blend(Light light, WeaponRenderPointData record)
    {
        var time = record.blendTime;
        light.TweenColor(record.color, time);
        Tweens.To(() => light.Intensity, value => light.Intensity = value, record.intensity, time).SetTarget(light);
        Tweens.To(() => light.InnerSpotAngle, value => light.InnerSpotAngle = value, record.innerSpotAngle, time).SetTarget(light);
        Tweens.To(() => light.SpotAngle, value => light.SpotAngle = value, record.outerSpoAngle, time).SetTarget(light);
        if (light.GetComponent<TransformConstraint>() is { } constraint)
        {
            constraint.defaultRotation = record.Placement;
            Tweens.To(() => constraint.defaultPosition, value => constraint.defaultPosition = value, record.position, time).SetTarget(light);
        }
        else
        {
            light.Transform.LocalRotation = record.Placement;
            Tweens.To(() => light.Transform.LocalPosition, value => light.Transform.LocalPosition = value, record.position, time).SetTarget(light);
        }
    }

    private static Light Create(Transform holder, WeaponRenderPointData record, bool held)
    {
        var child = RigHolders.Child(holder, record.name);
        if (held) (child.Transform.Position, child.Transform.Rotation) = (record.position, record.Placement);
        else (child.Transform.LocalPosition, child.Transform.LocalRotation) = (record.position, record.Placement);
        var light = child.AddComponent<Light>();
        light.Intensity = 0;
        child.AddComponent<LightPipelineData>().LightLayerMask = WeaponRenderDataBase.WeaponLayer;
        if (held)
        {
            var constraint = child.AddComponent<TransformConstraint>();
            (constraint.noTargetMode, constraint.constrainPosition, constraint.constrainRotation) = (ConstraintNoTargetMode.ReturnToDefault, true, true);
            (constraint.defaultPosition, constraint.defaultRotation) = (record.position, record.Placement);
        }
        return light;
    }
}
