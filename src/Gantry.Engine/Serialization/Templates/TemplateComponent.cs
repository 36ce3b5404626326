using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Serialization.Templates;

/// <summary>One component of a template object: its registered type, its enabled flag and one stored value per field.</summary>
public sealed class TemplateComponent(SerializableType type, object?[] values)
{
    public SerializableType Type { get; } = type;

    public bool Enabled { get; set; } = true;

    /// <summary>Aligned with <see cref="SerializableType.Fields"/>; <see cref="Unset"/> keeps the component's default.</summary>
    internal object?[] Values { get; } = values;

    public static TemplateComponent WithDefaults(SerializableType type) => new(type, FieldValues.NewUnset(type));
}
