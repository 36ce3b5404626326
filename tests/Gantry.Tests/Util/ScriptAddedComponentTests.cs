/*
 * Checks that a Lua script can get or add a component through GameObjectExtension by the type's
 * full name, and that a refused request gives nil and a logged warning.
 */
using Gantry.Effect;
using Gantry.Engine.Scene;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Util;

public sealed class ScriptAddedComponentTests : IDisposable
{
    private readonly LuaHostFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_script_gets_or_adds_a_bound_component_type_by_full_name_and_other_names_give_nil_with_a_warning()
    {
        var holder = new SceneObject("holder");
        var lua = game.PreparedState();
        lua.SetPath("holder", holder);

        // The first result compares two calls and is true if the second finds the component the
        // first added. The other three fail for different reasons: a name without its namespace, a
        // type that is not a component, and a nil object. That makes three warnings.
        var results = lua.DoString("""
            local first = GameObjectExtension.GetOrAddComponent(holder, "Gantry.Effect.DOTweenComponent")
            return first == GameObjectExtension.GetOrAddComponent(holder, "Gantry.Effect.DOTweenComponent"),
              GameObjectExtension.GetOrAddComponent(holder, "DOTweenComponent"),
              GameObjectExtension.GetOrAddComponent(holder, "Gantry.Util.GantryUtils"),
              GameObjectExtension.GetOrAddComponent(nil, "Gantry.Effect.DOTweenComponent")
            """);

        Assert.Equal([true, null, null, null], results);
        Assert.Single(holder.Components.OfType<DOTweenComponent>());
        Assert.Equal(3, game.Log.Warnings.Count(entry => entry.Message.StartsWith("GetOrAddComponent:", StringComparison.Ordinal)));
    }
}
