/*
 * Groups the weapon rig's four entries so the controller can drive them as one. Root, apply and
 * disable calls go to the entries in the order of GetAllEntries. The root has to be handed over
 * before an apply, since the entries place their holders under it.
 */
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>The weapon's lighting rig, stored inline in its controller.</summary>
[StoredType("WeaponRenderProfile")]
public sealed class WeaponRenderProfile
{
    private List<NPCRenderDataBase>? _entriesCache;

    [Stored("pointLightData")]
    public WeaponRenderDataPointLight pointLightData { get; set; } = new();

    [Stored("additionalLightData")]
    public WeaponRenderDataAdditionalLight additionalLightData { get; set; } = new();

    [Stored("envData")]
    public WeaponRenderDataEnv envData { get; set; } = new();

    [Stored("reflectionProbeData")]
    public WeaponRenderReflectionProbe reflectionProbeData { get; set; } = new();

    /// <summary>
    /// Built on first use and then kept, so an entry property set later is not seen; null entries
    /// are dropped.
    /// </summary>
    public IReadOnlyList<NPCRenderDataBase> GetAllEntries() =>
        _entriesCache ??= new List<NPCRenderDataBase?> { pointLightData, additionalLightData, envData, reflectionProbeData }.OfType<NPCRenderDataBase>().ToList();

    public void SetWeaponRootObject(SceneObject? root, List<Material> materials, List<Renderer> renderers)
    {
        foreach (var entry in GetAllEntries()) entry.SetNPCRootObject(root, materials, renderers);
    }

    public void Apply()
    {
        foreach (var entry in GetAllEntries()) entry.Apply();
    }

    public void Disable()
    {
        foreach (var entry in GetAllEntries()) entry.Disable();
    }

    /// <summary>
    /// Entries that are switched off are included too, as isEnable is not asked.
    /// </summary>
    public void GetActiveTypes(ICollection<Type> types)
    {
        foreach (var entry in GetAllEntries()) types.Add(entry.GetType());
    }
}
