/*
 * Describes stored types to the type registry as a name plus, for types with stored values, a
 * getter and setter per field. Callers go through Register, which triggers the one run of
 * RegisterAll. Stored names come from nameof or a shared constant, so renaming such a member also
 * renames it in the registry.
 */
using Gantry.Engine.Serialization;
using Gantry.Resource.Companions;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Registers the loading layer's stored types: the serialized material record and the companions
/// that can be placed on templates. Registering twice is harmless.
/// </summary>
public static class ResourceTypes
{
    /// <summary>
    /// Lazy runs RegisterAll once, even when threads race, and the others wait for it; an exception
    /// it throws is kept and thrown again on later calls.
    /// </summary>
    private static readonly Lazy<bool> registered = new(RegisterAll);

    public static void Register() => _ = registered.Value;

    private static bool RegisterAll()
    {
        // The text setters turn null into "", so a record never carries null text; Type is an enum
        // and needs no fallback.
        TypeRegistry.Record<SerializeMaterialProperty>(nameof(SerializeMaterialProperty))
            .Field(nameof(SerializeMaterialProperty.Type), p => p.Type, (p, v) => p.Type = v)
            .Field(nameof(SerializeMaterialProperty.PropName), p => p.PropName, (p, v) => p.PropName = v ?? "")
            .Field(nameof(SerializeMaterialProperty.PropValue), p => p.PropValue, (p, v) => p.PropValue = v ?? "");
        // A null Props becomes an empty list, so it can be enumerated without a check.
        TypeRegistry.DataAsset<SerializeMaterial>(nameof(SerializeMaterial))
            .Field(nameof(SerializeMaterial.MaterialName), m => m.MaterialName, (m, v) => m.MaterialName = v ?? "")
            .Field(nameof(SerializeMaterial.ShaderName), m => m.ShaderName, (m, v) => m.ShaderName = v ?? "")
            .Field(nameof(SerializeMaterial.ShaderPath), m => m.ShaderPath, (m, v) => m.ShaderPath = v ?? "")
            .Field(nameof(SerializeMaterial.Props), m => m.Props, (m, v) => m.Props = v ?? []);
        TypeRegistry.Component<CommonLoadCompanion>(nameof(CommonLoadCompanion));
        TypeRegistry.Component<AnimClipLoadCompanion>(nameof(AnimClipLoadCompanion));
        TypeRegistry.Component<SpriteLoadCompanion>(nameof(SpriteLoadCompanion));
        TypeRegistry.Component<ObjectLoadCompanion>(nameof(ObjectLoadCompanion))
            .Field(ObjectLoadCompanion.ForceDeactiveField, c => c.forceDeactive, (c, v) => c.forceDeactive = v);
        // Shares the forceDeactive key with ObjectLoadCompanion through the constant.
        TypeRegistry.Component<GenderModelLoad>(nameof(GenderModelLoad))
            .Field(ObjectLoadCompanion.ForceDeactiveField, c => c.forceDeactive, (c, v) => c.forceDeactive = v)
            .Field(nameof(GenderModelLoad.pathMale), c => c.pathMale, (c, v) => c.pathMale = v ?? "")
            .Field(nameof(GenderModelLoad.pathFemale), c => c.pathFemale, (c, v) => c.pathFemale = v ?? "");
        return true;
    }
}
