namespace Gantry.Lua;

/// <summary>
/// Exposes a type to Lua: the generator writes a binding table for its public members (those not
/// marked <see cref="LuaHideAttribute"/>). Classes and structs cross as userdata, enumerations as
/// tables of numbers, delegates as callable userdata.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface
    | AttributeTargets.Delegate, Inherited = false)]
public sealed class LuaExportAttribute : Attribute
{
    /// <summary>
    /// Exports only the type's own members marked <see cref="LuaMemberAttribute"/>, for types whose
    /// Lua surface is a small part of their public one. Members inherited from generic bases keep
    /// their own marks; a generic base carrying this attribute itself (never exported on its own)
    /// gives the types built on it only its marked members.
    /// </summary>
    public bool MarkedOnly { get; init; }
}

/// <summary>Puts a member into the binding table of a type exported with <see cref="LuaExportAttribute.MarkedOnly"/>.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event
    | AttributeTargets.Constructor)]
public sealed class LuaMemberAttribute : Attribute
{
}

/// <summary>Keeps a public member out of the binding table.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event
    | AttributeTargets.Constructor)]
public sealed class LuaHideAttribute : Attribute
{
}

/// <summary>Lets Lua read a property or field that C# may write.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class LuaReadOnlyAttribute : Attribute
{
}

/// <summary>
/// The name Lua sees: for a type, its global path (dotted paths make nested tables); for a member,
/// its key. Overloads that should be told apart in Lua get distinct names this way.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface
    | AttributeTargets.Delegate | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field
    | AttributeTargets.Event)]
public sealed class LuaNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// Exposes a type of another assembly (one that cannot carry <see cref="LuaExportAttribute"/>, such as
/// the engine's) from the assembly that holds this attribute. Its members get the names scripts for
/// engines of this kind use: properties, fields and events in lower camel case (<c>LocalPosition</c>
/// is <c>localPosition</c>), methods as declared; <see cref="LuaExportMemberAttribute"/> adjusts one.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaExportTypeAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;

    /// <summary>The Lua global path; the type's name when null.</summary>
    public string? Name { get; set; }
}

/// <summary>
/// Adjusts one member (all overloads of a method) of a type exposed by <see cref="LuaExportTypeAttribute"/>:
/// a Lua name other than the naming rule's, read-only from Lua, or left out.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaExportMemberAttribute(Type type, string member) : Attribute
{
    public Type Type { get; } = type;

    /// <summary>The member's C# name.</summary>
    public string Member { get; } = member;

    /// <summary>The key Lua sees; the naming rule's when null.</summary>
    public string? Name { get; set; }

    public bool ReadOnly { get; set; }

    public bool Hidden { get; set; }
}

/// <summary>
/// Makes a struct cross by value as a plain table of its public instance fields (numbers, booleans,
/// strings), keyed by the field name with a lower-case first letter, like the System.Numerics vectors.
/// Applies to bindings generated in this assembly and in the assemblies that reference it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaValueTypeAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
