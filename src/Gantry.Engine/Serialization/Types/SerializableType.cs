namespace Gantry.Engine.Serialization.Types;

/// <summary>A registered type: the name templates use for it, how to make one, and its serialized fields in order.</summary>
public sealed class SerializableType
{
    private readonly List<FieldDescriptor> fields = [];
    private readonly Dictionary<string, FieldDescriptor> fieldsByName = new(StringComparer.Ordinal);
    private readonly HashSet<string> declaredByReplay = new(StringComparer.Ordinal);
    private readonly Lock fieldsGate = new();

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

    public FieldDescriptor? FindField(string name) => fieldsByName.GetValueOrDefault(name);

    internal int IndexOf(FieldDescriptor field) => fields.IndexOf(field);

    /// <summary>
    /// Declares a field; the first declaration of a name stands. A registration replayed on another
    /// thread may declare a field before the first registration gets to it, which is harmless; the
    /// same name twice within the first registration is a mistake and refused.
    /// </summary>
    internal void AddField(FieldDescriptor field, bool replay)
    {
        lock (fieldsGate)
        {
            if (fieldsByName.ContainsKey(field.Name))
            {
                if (replay || declaredByReplay.Contains(field.Name)) return;
                throw new ArgumentException($"{Name} already has a field named '{field.Name}'.");
            }
            fieldsByName.Add(field.Name, field);
            fields.Add(field);
            if (replay) declaredByReplay.Add(field.Name);
        }
    }
}
