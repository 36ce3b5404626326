namespace Gantry.Lua.Tests.Exported;

/// <summary>A base whose property a derived class hides with a method of the same name, and members returning objects Lua may already hold.</summary>
[LuaExport]
public class Shape
{
    public string Kind => "shape";

    public int Sides { get; set; }

    public Shape? Parent { get; set; }

    public Shape Itself => this;

    public Shape Same() => this;
}

[LuaExport]
public sealed class Square : Shape
{
    public new string Kind() => "square";
}
