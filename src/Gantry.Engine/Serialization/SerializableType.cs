namespace Gantry.Engine.Serialization;

/// <summary>A registered type: the name templates use for it, how to make one, and its serialized fields in order.</summary>
public sealed class SerializableType
{
    private readonly Lock gate = new();
    private readonly HashSet<string> replayed = new(StringComparer.Ordinal);

    // Swapped whole under the lock, so readers on other threads always see a complete list.
    private volatile FieldDescriptor[] fields = [];
    private volatile Dictionary<string, FieldDescriptor> fieldsByName = new(StringComparer.Ordinal);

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

    internal int IndexOf(FieldDescriptor field) => Array.IndexOf(fields, field);

    /// <summary>
    /// Adds a field. A repeated registration (<paramref name="replay"/>) declares the same fields
    /// again, possibly on another thread while the first is still declaring them: whichever adds a
    /// name first stands, and only a name declared twice by one declaration is an error.
    /// </summary>
    internal void AddField(FieldDescriptor field, bool replay)
    {
        lock (gate)
        {
            if (fieldsByName.ContainsKey(field.Name))
            {
                if (replay || replayed.Remove(field.Name)) return;
                throw new ArgumentException($"{Name} already has a field named '{field.Name}'.");
            }
            if (replay) replayed.Add(field.Name);
            fieldsByName = new Dictionary<string, FieldDescriptor>(fieldsByName, StringComparer.Ordinal) { [field.Name] = field };
            fields = [.. fields, field];
        }
    }
}
