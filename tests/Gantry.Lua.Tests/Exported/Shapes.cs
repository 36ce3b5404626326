namespace Gantry.Lua.Tests.Exported;

/// <summary>A base whose property a derived class hides with a method of the same name.</summary>
[LuaExport]
public class Shape
{
    public string Kind => "shape";

    public int Sides { get; set; }
}

[LuaExport]
public sealed class Square : Shape
{
    public new string Kind() => "square";
}
