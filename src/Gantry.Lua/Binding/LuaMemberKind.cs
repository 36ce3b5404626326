namespace Gantry.Lua.Binding;

public enum LuaMemberKind
{
    /// <summary>Called as obj:Name(...); the object is argument 1.</summary>
    Method,
    /// <summary>Read (and written when a setter is given) as obj.Name.</summary>
    Property,
    /// <summary>Called as Class.Name(...).</summary>
    StaticMethod,
    /// <summary>Read (and written when a setter is given) as Class.Name.</summary>
    StaticProperty,
    /// <summary>A number stored in the class table (enumeration members).</summary>
    Constant,
    /// <summary>An extension method, called as obj:Name(...) on instances of <see cref="LuaMember.Target"/>.</summary>
    Extension,
    /// <summary>Makes the object callable: obj(...) (delegates).</summary>
    Call,
}
