/*
 * Models a base class and a subclass whose inherited, overridden and added methods scripts can
 * call, with Destroy letting a test mark the object destroyed.
 */
using Gantry.Engine.Core;

namespace Gantry.Lua.Tests.Exported;

/// <summary>An engine object with a base chain, for inheritance and destroyed-state tests.</summary>
[LuaExport]
public class Animal : EngineObject
{
    public Animal(string name) => Name = name;

    public virtual string Speak() => "...";

    /// <summary>
    /// Speak is virtual, so a Dog named Rex gives "Rex says woof".
    /// </summary>
    public string Describe() => $"{Name} says {Speak()}";

    public void Destroy() => MarkDestroyed();
}

[LuaExport]
public class Dog : Animal
{
    public Dog(string name) : base(name)
    {
    }

    public override string Speak() => "woof";

    public string Fetch(string thing) => $"{Name} fetched the {thing}";

    public Dog Puppy(string name) => new(name);
}
