namespace Gantry.Engine.Serialization;

/// <summary>
/// Registers a class with <see cref="TypeRegistry"/> under <paramref name="name"/>, the name stored
/// files use: a component, a data asset or (anything else) a record. Its members marked
/// <see cref="StoredAttribute"/>, and those of its base classes first, are its stored fields. The
/// build generates the registration into the assembly's <c>StoredTypes.Register()</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StoredTypeAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>A stored field of a <see cref="StoredTypeAttribute"/> class, under <paramref name="name"/> or the member's own name.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class StoredAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;

    /// <summary>
    /// Fields are applied in ascending order, then base classes first and in declaration order. A
    /// field whose setter depends on others (a bar's value, constrained by its range) goes later.
    /// </summary>
    public int Order { get; init; }
}
