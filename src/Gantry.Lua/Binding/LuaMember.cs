namespace Gantry.Lua.Binding;

/// <summary>One entry of a binding table: a name and the C callback(s) that implement it.</summary>
public readonly struct LuaMember
{
    private LuaMember(string name, LuaMemberKind kind, nint function, nint setter, double value, Type? target = null)
    {
        Target = target;
        Name = name;
        Kind = kind;
        Function = function;
        Setter = setter;
        Value = value;
    }

    public string Name { get; }

    public LuaMemberKind Kind { get; }

    /// <summary>The callback, or the getter of a property.</summary>
    public nint Function { get; }

    /// <summary>The property setter, or 0 for a read-only property.</summary>
    public nint Setter { get; }

    /// <summary>The type an extension method extends.</summary>
    public Type? Target { get; }

    /// <summary>The value of a constant.</summary>
    public double Value { get; }

    public static LuaMember Method(string name, nint function) => new(name, LuaMemberKind.Method, function, 0, 0);

    public static LuaMember StaticMethod(string name, nint function) => new(name, LuaMemberKind.StaticMethod, function, 0, 0);

    public static LuaMember Property(string name, nint getter, nint setter) => new(name, LuaMemberKind.Property, getter, setter, 0);

    public static LuaMember StaticProperty(string name, nint getter, nint setter) =>
        new(name, LuaMemberKind.StaticProperty, getter, setter, 0);

    public static LuaMember Constant(string name, double value) => new(name, LuaMemberKind.Constant, 0, 0, value);

    public static LuaMember Extension(string name, nint function, Type target) =>
        new(name, LuaMemberKind.Extension, function, 0, 0, target);

    public static LuaMember Call(nint function) => new("__call", LuaMemberKind.Call, function, 0, 0);
}
