/*
 * Builds light objects under one holder beneath the character's root, one per stored record, and
 * writes the records onto them at every pass. SetNPCRootObject discards the holder; DoApply,
 * reached through the base class's readiness check, takes one again, rebuilds the children when
 * their number no longer fits the list, and lets Set overwrite the settings. layerMask has to be
 * set before Apply, since Set copies it to the light, its pipeline data and its shadow layers.
 */
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Scene.Constraints;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>A character rig's extra lights: any kind, with optional soft shadows shifted and zoomed through the shadow adjust list.</summary>
[StoredType("NPCRenderDataAdditionalLight")]
public sealed class NPCRenderDataAdditionalLight : NPCRenderDataBase
{
    public const string HolderName = "additionalLights(AutoCreatedByCharacterRenderController)";

    private SceneObject? additionalLightObect;

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    [Stored("npcRenderLightDataList")]
    public List<NPCRenderAdditionalLightData> npcRenderLightDataList { get; set; } = [];

    public SceneObject? Holder => additionalLightObect;

    public override void SetNPCRootObject(SceneObject? root, List<Material> materials, List<Renderer> renderers)
    {
        RigHolders.DestroyNow(ref additionalLightObect);
        base.SetNPCRootObject(root, materials, renderers);
    }

    protected override void DoApply()
    {
        if (!isEnable)
        {
            RigHolders.DestroyNow(ref additionalLightObect);
            return;
        }
        // The root is live here because Apply checks it before calling; a holder kept from an
        // earlier pass is reused.
        additionalLightObect ??= RigHolders.Take(_root!.Transform, HolderName);
        var lights = additionalLightObect.GetComponentsInChildren<Light>();
        // A changed count forces a rebuild: with 2 lights and 3 records the holder is replaced and
        // children 0 to 2 are built. Edited values in a list of equal length reach the existing
        // lights through Set.
        if (lights.Count != npcRenderLightDataList.Count)
        {
            RigHolders.DestroyNow(ref additionalLightObect);
            additionalLightObect = RigHolders.Take(_root!.Transform, HolderName);
            for (var i = 0; i < npcRenderLightDataList.Count; i++) Build(additionalLightObect.Transform, i);
            lights = additionalLightObect.GetComponentsInChildren<Light>();
        }
        for (var i = 0; i < lights.Count; i++) Set(lights[i], npcRenderLightDataList[i]);
    }

    /// <summary>
    /// Disabling the rig leaves the lights standing; the holder goes in SetNPCRootObject, or in
    /// DoApply once isEnable is false.
    /// </summary>
    protected override void Teardown()
    {
    }

    private void Build(Transform holder, int index)
    {
        var child = RigHolders.Child(holder, $"{AdditionalLightAdjustments.shadowCasterAdditionalLightNamePrefix}-light-{index}");
        child.AddComponent<Light>();
        child.AddComponent<LightPipelineData>();
        var lookAt = child.AddComponent<LookAtConstraint>();
        lookAt.AddSource(new ConstraintSource(_root!.Transform, 1));
        // Stays off, with the character's root as its source, until Set meets a record that asks
        // for it.
        lookAt.Enabled = false;
    }

    private void Set(Light light, NPCRenderAdditionalLightData record)
    {
        var pipeline = light.GetComponent<LightPipelineData>()!;
        if (record.CasteShadow())
        {
            (light.Shadows, light.ShadowResolution) = (LightShadows.Soft, LightShadowResolution.High);
            AdditionalLightAdjustments.AddAdditionalLightAdjustMatrix(light, record.ShadowAdjustTranslationMatrix(), record.ShadowAdjustScaleMatrix());
            (pipeline.CustomShadowLayers, pipeline.ShadowLayerMask) = (true, layerMask);
        }
        else
        {
            light.Shadows = LightShadows.None;
            // Drops the adjustment an earlier pass may have added while this light's record still
            // cast a shadow.
            AdditionalLightAdjustments.DelAdditionalLightAdjustMatrix(light);
        }
        if (light.GetComponent<LookAtConstraint>() is { } lookAt)
        {
            lookAt.Enabled = record.addLookAtConsraint;
            lookAt.ConstraintActive = record.addLookAtConsraint;
            if (record.addLookAtConsraint) (lookAt.RotationAtRest, lookAt.RotationOffset) = (record.lookAtConsraintRotationAtRest, record.lookAtConsraintRotationOffset);
        }
        light.RenderingLayerMask = layerMask;
        light.Type = LightTypes.FromRecordNumber(record.lightType);
        pipeline.LightLayerMask = layerMask;
        (light.Transform.LocalPosition, light.Transform.LocalRotation) = (record.position, record.Placement);
        (light.Color, light.Intensity, light.Range) = (record.color, record.intensity, record.range);
    }
}
