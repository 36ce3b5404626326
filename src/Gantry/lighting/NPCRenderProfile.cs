/*
 * Passes each rig operation on to the entries in turn. A controller calls SetNPCRootObject,
 * SetLightLayerMask and Apply in that order, so that entries know their renderers and layer before
 * they act; Disable comes first when the rig leaves a root.
 */
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>A character's lighting rig, stored inline in its controller; every pass walks the entries in this order.</summary>
[StoredType("NPCRenderProfile")]
public sealed class NPCRenderProfile
{
    private List<NPCRenderDataBase>? _entriesCache;

    [Stored("pointLightData")]
    public NPCRenderDataPointLight pointLightData { get; set; } = new();

    [Stored("additionalLightData")]
    public NPCRenderDataAdditionalLight additionalLightData { get; set; } = new();

    [Stored("envData")]
    public NPCRenderDataEnv envData { get; set; } = new();

    [Stored("reflectionProbeData")]
    public CharacterRenderReflectionProbe reflectionProbeData { get; set; } = new();

    [Stored("ssaoData")]
    public NPCRenderDataSSAO ssaoData { get; set; } = new();

    /// <summary>
    /// Built once, on first use, with null entries left out; entries have to be assigned before
    /// that to take part in the walks.
    /// </summary>
    public IReadOnlyList<NPCRenderDataBase> GetAllEntries() =>
        _entriesCache ??= new List<NPCRenderDataBase?> { pointLightData, additionalLightData, envData, reflectionProbeData, ssaoData }.OfType<NPCRenderDataBase>().ToList();

    public void SetNPCRootObject(SceneObject? root, List<Material> materials, List<Renderer> renderers)
    {
        foreach (var entry in GetAllEntries()) entry.SetNPCRootObject(root, materials, renderers);
    }

    /// <summary>
    /// Goes to the two light entries, whose passes copy it onto their lights, so it takes effect at
    /// the next Apply.
    /// </summary>
    public void SetLightLayerMask(uint layerMask) => pointLightData.layerMask = additionalLightData.layerMask = layerMask;

    public void Apply()
    {
        foreach (var entry in GetAllEntries()) entry.Apply();
    }

    public void Disable()
    {
        foreach (var entry in GetAllEntries()) entry.Disable();
    }

    public void GetActiveTypes(ICollection<Type> types)
    {
        // Looks at active alone, not at isEnable or a live root; the SSAO entry is therefore left
        // out by default.
        foreach (var entry in GetAllEntries().Where(entry => entry.active)) types.Add(entry.GetType());
    }
}
