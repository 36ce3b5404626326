/*
 * Checks two parts of the binding layer: extension methods offered on the objects they extend, and
 * the catalog that describes bound types to C# code. The extension tests call AnimalTricks on
 * Animal and Dog from scripts, and the last test reads and writes a Counter through its binding.
 */
using Gantry.Lua.Binding;
using Gantry.Lua.Tests.Exported;

namespace Gantry.Lua.Tests;

public sealed class ExtensionAndDescriptionTests : BoundState
{
    [Fact]
    public void Extension_methods_are_methods_of_the_extended_objects()
    {
        Assert.Equal(new object?[] { "Rex rolls 1x", "Rex rolls 3x", "Rex greets Tom", "Tom greets Rex", "Tom greets Ann" },
            Lua.DoString("""
                local rex, tom = Dog.New('Rex'), Animal.New('Tom')
                return rex:Roll(), rex:Roll(3), rex:Greet('Tom'), tom:Greet('Rex'), AnimalTricks.Greet(tom, 'Ann')
                """));
        // Roll extends Dog, so a plain Animal must not have it.
        Assert.Throws<LuaException>(() => Lua.DoString("Animal.New('Tom'):Roll()"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Extensions_reach_subclasses_registered_before_or_after_them_and_a_subclass_keeps_its_own_member(bool extensionsFirst)
    {
        using var lua = new LuaState();
        var tricks = LuaBindingCatalog.All.Where(b => b.Type == typeof(AnimalTricks)).ToList();
        // The catalog is split in two so that the extensions can be registered first or last; both
        // orders must give the same results.
        var others = LuaBindingCatalog.All.Except(tricks).ToList();
        foreach (var bindings in extensionsFirst ? new[] { tricks, others } : [others, tricks]) lua.Register(bindings);

        // Dog's own Fetch wins over the extension for Rex, while Tom, an Animal, gets the
        // extension.
        Assert.Equal(new object?[] { "Rex greets Tom", "Rex fetched the ball", "Tom ignores the ball", "Rex rolls 2x" },
            lua.DoString("""
                local rex, tom = Dog.New('Rex'), Animal.New('Tom')
                return rex:Greet('Tom'), rex:Fetch('ball'), tom:Fetch('ball'), rex:Roll(2)
                """));
    }

    [Fact]
    public void Bound_types_are_described_by_full_name()
    {
        var binding = LuaBindingCatalog.Find("Gantry.Lua.Tests.Exported.Counter")!;
        var counter = new Counter("c", 4);
        var value = binding.FindValue("Value")!;
        Assert.Equal(typeof(int), value.ValueType);
        Assert.Equal(4, value.GetValue(counter));
        value.SetValue(counter, 9);
        Assert.Equal(9, counter.Value);

        var label = binding.FindValue("Label")!;
        Assert.False(label.CanWrite);
        // Label is a readonly field, so its description refuses writes instead of changing it by
        // reflection.
        Assert.Throws<InvalidOperationException>(() => label.SetValue(counter, "x"));
        Assert.True(binding.FindValue("Created")!.IsStatic);
        Assert.True(binding.HasMember("Increment"));
        Assert.False(binding.HasMember("Nothing"));
        Assert.Null(LuaBindingCatalog.Find("System.String"));
    }
}
