namespace Gantry.Engine.Serialization.Types;

/// <summary>A record as stored in a template: its type and one stored value per field (or <see cref="Unset"/>).</summary>
internal sealed class RecordValue(SerializableType type, object?[] values)
{
    public SerializableType Type { get; } = type;

    public object?[] Values { get; } = values;
}
