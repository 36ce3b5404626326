namespace Gantry.Engine.Serialization;

/// <summary>A registered type: the name templates use for it, how to make one, and its serialized fields in order.</summary>
public sealed class SerializableType
{
    private readonly List<FieldDescriptor> fields = [];
    private readonly Dictionary<string, FieldDescriptor> fieldsByName = new(StringComparer.Ordinal);

    internal SerializableType(string name, Type clrType, SerializableKind kind, Func<object> create)
    {
        Name = name;
        ClrType = clrType;
        Kind = kind;
        Create = create;
    }

    public string Name { get; }

    public Type ClrType { get; }

    public SerializableKind Kind { get; }

    public IReadOnlyList<FieldDescriptor> Fields => fields;

    internal Func<object> Create { get; }

    /// <summary>Set once a registration of this type has been repeated (its fields may then be declared twice).</summary>
    internal bool Replayed { get; set; }

    /// <summary>Held while a field is declared, so overlapping declarations on two threads cannot both add it.</summary>
    internal Lock FieldGate { get; } = new();

    public FieldDescriptor? FindField(string name) => fieldsByName.GetValueOrDefault(name);

    internal int IndexOf(FieldDescriptor field) => fields.IndexOf(field);

    internal void AddField(FieldDescriptor field)
    {
        if (!fieldsByName.TryAdd(field.Name, field)) throw new ArgumentException($"{Name} already has a field named '{field.Name}'.");
        fields.Add(field);
    }
}
