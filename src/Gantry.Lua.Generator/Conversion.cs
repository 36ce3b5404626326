using System;

namespace Gantry.Lua.Generator;

/// <summary>
/// How one C# type crosses the boundary in generated code: a test that a Lua value fits, a read
/// and a push. Code fragments use the variables <c>state</c> (the LuaState) and the given stack
/// pointer and index expressions.
/// </summary>
internal sealed class Conversion
{
    private readonly Func<string, string, string> check;
    private readonly Func<string, string, string> read;
    private readonly Func<string, string, string> push;
    private readonly Func<string, string, string>? fromNumber;

    public Conversion(string typeName, string luaType, int penalty,
        Func<string, string, string> check, Func<string, string, string> read, Func<string, string, string> push,
        Func<string, string, string>? fromNumber = null)
    {
        this.fromNumber = fromNumber;
        TypeName = typeName;
        LuaType = luaType;
        Penalty = penalty;
        this.check = check;
        this.read = read;
        this.push = push;
    }

    /// <summary>The fully qualified C# type.</summary>
    public string TypeName { get; }

    /// <summary>What Lua passes, for messages ("number", "string", "Widget"...).</summary>
    public string LuaType { get; }

    /// <summary>Ordering among overloads: lower is tried first (object last, byte[] after string).</summary>
    public int Penalty { get; }

    public string Check(string L, string index) => check(L, index);

    public string Read(string L, string index) => read(L, index);

    /// <summary>The value is a Lua number, read as a double: such arguments are read together in one native call.</summary>
    public bool IsNumber => fromNumber is not null;

    /// <summary>The C# value from the double expression <paramref name="number"/>, read at stack <paramref name="index"/> (only when <see cref="IsNumber"/>).</summary>
    public string FromNumber(string number, string index) => fromNumber!(number, index);

    /// <summary>A statement pushing exactly one value.</summary>
    public string Push(string L, string value) => push(L, value);
}
