/*
 * Tests reaching C# members by name through ReflectionHelper, which serves types known to the
 * binding layer and refuses others. A controller on a scene object is the target for the calls,
 * properties and private fields. The tests also pin down how failures show: a missing member or an
 * unknown type throws, while a result type or delegate signature that does not fit gives null.
 */
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.Tests.Lua;

public sealed class ReflectionHelperTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    /// <summary>
    /// Field initialisers run in order, so the host fixture is up before this scene object is
    /// created.
    /// </summary>
    private readonly BaseController controller = new SceneObject("window").AddComponent<BaseController>();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Its public field would be open to plain reflection, so a refusal can only come from the type
    /// not being registered.
    /// </summary>
    private sealed class NotRegistered
    {
        public int Value = 1;
    }

    [Fact]
    public void Members_of_registered_types_are_reached_by_name_and_scope()
    {
        controller.ID = 4;
        // Reading the property fills the private field cachedTransform, which is later read by
        // name without running the getter.
        _ = controller.CachedTransform;

        Assert.Equal(0, ReflectionHelper.ReflectionCall<int>(controller, "GetLayerName"));
        Assert.Equal("window", ReflectionHelper.ReflectionCall<Transform, string>(controller, "GetParaChild", "window")?.Name);
        Assert.Equal(4, ReflectionHelper.ReflectionGetProperty<int>(controller, "ID"));
        Assert.Same(controller.Transform, ReflectionHelper.ReflectionPrivateGetField<Transform>(controller, "cachedTransform"));
        // ID holds the int 4; asked for as a string it gives null, neither "4" nor an exception.
        Assert.Null(ReflectionHelper.ReflectionGetProperty<string>(controller, "ID"));
        Assert.True(ReflectionHelper.ReflectionStaticCall<bool, string, string>(typeof(ReflectionUtils), "IsMemberExist", "Gantry.Lua.BaseController", "ID"));

        ReflectionHelper.SetValue(controller, "nameFlag", "cell");
        Assert.Equal("cell", ReflectionHelper.GetValue(controller, "nameFlag"));
        // The message is compared in full, so its spelling is part of what callers can rely on.
        Assert.Equal("Failt to find property: nothing", Assert.Throws<MissingMemberException>(() => ReflectionHelper.GetValue(controller, "nothing")).Message);
        Assert.Contains("Nothing", Assert.Throws<MissingMethodException>(() => ReflectionHelper.ReflectionCall<int>(controller, "Nothing")).Message);
    }

    [Fact]
    public void Construction_and_callables_stay_within_registered_types()
    {
        Assert.IsType<LuaController>(ReflectionHelper.ReflectionNew<LuaController>(typeof(LuaController)));
        Assert.Equal("Gantry.Lua.LuaController.LuaController(Int32)",
            Assert.Throws<MissingMethodException>(() => ReflectionHelper.ReflectionNew<LuaController, int>(typeof(LuaController), 1)).Message);

        var isMemberExist = ReflectionHelper.CreateDelegate<Func<string, string, bool>>(typeof(ReflectionUtils).GetMethod(nameof(ReflectionUtils.IsMemberExist))!);
        Assert.True(isMemberExist!("Gantry.Lua.LuaModule", "DoFile"));
        // The method takes two strings and returns a bool, so it cannot become an Action; the
        // result is null, not an exception.
        Assert.Null(ReflectionHelper.CreateDelegate<Action>(typeof(ReflectionUtils).GetMethod(nameof(ReflectionUtils.IsMemberExist))!));
    }

    [Fact]
    public void Types_unknown_to_the_binding_layer_are_refused()
    {
        Assert.Throws<InvalidOperationException>(() => ReflectionHelper.GetValue(new NotRegistered(), "Value"));
        Assert.Throws<InvalidOperationException>(() => ReflectionHelper.ReflectionStaticCall<string>(typeof(File), "ReadAllText"));
        Assert.Throws<InvalidOperationException>(() => ReflectionHelper.NewClass(typeof(System.Diagnostics.Process)));
        // Here the declaring type is refused, which throws, unlike the null for a signature that
        // does not fit.
        Assert.Throws<InvalidOperationException>(() => ReflectionHelper.CreateDelegate<Func<bool>>(typeof(LuaUtils).GetMethod(nameof(LuaUtils.IsSupportBytecode64))!));
    }

    [Fact]
    public void A_graph_search_collects_objects_of_a_type_without_looping()
    {
        game.Module.PreInit();
        // The null entry must be gone afterwards, which shows that the search does not keep the
        // list's old contents.
        var found = new List<LuaState> { null! };

        // The module is reachable twice, directly and through the inner array, but its state must
        // be collected once. The number and the unregistered object must not stop the search.
        ReflectionHelper.FindObjectInChildren(new object?[] { game.Module, new[] { game.Module }, 3, new NotRegistered() }, found);

        Assert.Equal([game.Module.lua!], found);
    }

    [Fact]
    public void An_exception_of_the_called_member_reaches_the_caller_unwrapped()
    {
        // Reflection normally wraps such an error in TargetInvocationException. Assert.Throws
        // wants the exact type, so a wrapped error would fail here.
        Assert.Throws<InvalidOperationException>(() => ReflectionHelper.InvokMethod(new LuaModule(), "DoFile", ["x"]));
    }
}
