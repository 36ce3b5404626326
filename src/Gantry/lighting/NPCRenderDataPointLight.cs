/*
 * Keeps one point light per stored record under a holder beneath the character's root, while a
 * constraint on each light pins it in world space. SetNPCRootObject discards the holder, and
 * DoApply takes or rebuilds it and then refreshes each light from the record at the same index.
 * The layer mask must be set before Apply, because it is copied to the lights there.
 */
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util.Transforms;

namespace Gantry.Lighting;

/// <summary>A character rig's point lights, each held at its record's world position by a transform constraint.</summary>
[StoredType("NPCRenderDataPointLight")]
public sealed class NPCRenderDataPointLight : NPCRenderDataBase
{
    public const string HolderName = "pointLights(AutoCreatedByCharacterRenderController)";

    private SceneObject? pointLightObect;

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    [Stored("characterRenderPointDataList")]
    public List<CharacterRenderPointData> characterRenderPointDataList { get; set; } = [];

    public SceneObject? Holder => pointLightObect;

    public override void SetNPCRootObject(SceneObject? root, List<Engine.Rendering.Materials.Material> materials, List<Engine.Rendering.Renderers.Renderer> renderers)
    {
        RigHolders.DestroyNow(ref pointLightObect);
        base.SetNPCRootObject(root, materials, renderers);
    }

    protected override void DoApply()
    {
        if (!isEnable)
        {
            RigHolders.DestroyNow(ref pointLightObect);
            return;
        }
        pointLightObect ??= RigHolders.Take(_root!.Transform, HolderName);
        var lights = pointLightObect.GetComponentsInChildren<Light>();
        // Lights and records are paired by index below, so their counts must match. Going from 3
        // records to 2 replaces the holder and builds two lights afresh instead of removing one.
        if (lights.Count != characterRenderPointDataList.Count)
        {
            RigHolders.DestroyNow(ref pointLightObect);
            pointLightObect = RigHolders.Take(_root!.Transform, HolderName);
            for (var i = 0; i < characterRenderPointDataList.Count; i++) Build(pointLightObect.Transform, i, characterRenderPointDataList[i]);
            lights = pointLightObect.GetComponentsInChildren<Light>();
        }
        for (var i = 0; i < lights.Count; i++)
        {
            var record = characterRenderPointDataList[i];
            var light = lights[i];
            light.Type = LightType.Point;
            light.RenderingLayerMask = layerMask;
            // A moved record goes to the constraint's default, not to the transform, because the
            // constraint is what holds the position.
            if (light.GetComponent<TransformConstraint>() is { } constraint) constraint.defaultPosition = record.position;
            light.GetComponent<LightPipelineData>()!.LightLayerMask = layerMask;
            (light.Color, light.Intensity, light.Range) = (record.color, record.intensity, record.range);
        }
    }

    // The lights stay until the holder is destroyed.
    protected override void Teardown()
    {
    }

    private static void Build(Transform holder, int index, CharacterRenderPointData record)
    {
        var child = RigHolders.Child(holder, "light-" + index);
        child.Transform.Position = record.position;
        child.AddComponent<Light>();
        child.AddComponent<LightPipelineData>();
        var constraint = child.AddComponent<TransformConstraint>();
        // No target is ever added here, so the constraint keeps returning to defaultPosition: a
        // record at (2, 1, 0) stays there while the character, the holder's parent, walks on.
        constraint.noTargetMode = ConstraintNoTargetMode.ReturnToDefault;
        constraint.constrainPosition = true;
        constraint.defaultPosition = record.position;
    }
}
