using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Lua.Binding;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

// Objects as userdata, and Lua functions as delegates.
public sealed unsafe partial class LuaState
{
    private readonly Dictionary<(nint Function, Type Delegate), WeakReference<Delegate>> delegates = [];
    private int delegatePruneAt = 64;

    /// <summary>Registers binding tables (bases first); already registered types are skipped.</summary>
    public void Register(IEnumerable<LuaClassBinding> bindings) => Classes.Register(bindings);

    /// <summary>Registers every binding table of the loaded assemblies (see <see cref="LuaBindingCatalog"/>).</summary>
    public void RegisterAllBindings() => Classes.Register(LuaBindingCatalog.All);

    public bool IsRegistered(Type type) => Classes.IsRegistered(type);

    /// <summary>Pushes an object as userdata (nil for null); the same object always gives the same userdata.</summary>
    public void PushObject(nint L, object? target)
    {
        if (target is null) lua_pushnil(L);
        else Objects.Push(L, target);
    }

    /// <summary>True when the value is nil or a userdata of this state carrying a <typeparamref name="T"/>.</summary>
    public bool IsObject<T>(nint L, int index) where T : class =>
        lua_type(L, index) is LUA_TNIL or LUA_TNONE || (Objects.TryGet(L, index, out var target) && target is T);

    /// <summary>True when the value is a userdata of this state carrying a <typeparamref name="T"/> (boxed structs too).</summary>
    public bool IsBoxed<T>(nint L, int index) => Objects.TryGet(L, index, out var target) && target is T;

    public T? ToObject<T>(nint L, int index) where T : class =>
        Objects.TryGet(L, index, out var target) ? target as T : null;

    public T ToBoxed<T>(nint L, int index) where T : struct =>
        Objects.TryGet(L, index, out var target) && target is T value ? value : default;

    /// <summary>
    /// Reads the object a member is called on. Fails with a message for a missing or wrong self, and
    /// for an engine object that has been destroyed. Inlined into each generated entry, where the
    /// type test is one of a known type.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetSelf<T>(nint L, string member, out T self, out string error)
    {
        if (Objects.TryGet(L, 1, out var target) && target is T typed && target is not EngineObject { IsDestroyed: true })
        {
            self = typed;
            error = "";
            return true;
        }
        self = default!;
        error = SelfError<T>(L, member, target);
        return false;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string SelfError<T>(nint L, string member, object? target) => target is T and EngineObject engineObject
        ? $"{member}: the {engineObject.GetType().Name} '{engineObject.Name}' has been destroyed"
        : $"{member}: expected a {typeof(T).Name} as self, got {LuaMarshal.TypeName(L, 1)} (call it with ':')";

    /// <summary>
    /// A delegate for the Lua function at <paramref name="index"/> (null for nil; a userdata carrying a
    /// <typeparamref name="TDelegate"/> gives that delegate). The same function always gives the same delegate.
    /// </summary>
    public TDelegate? ToDelegate<TDelegate>(nint L, int index, Func<LuaFunction, TDelegate> factory) where TDelegate : Delegate
    {
        switch (lua_type(L, index))
        {
            case LUA_TFUNCTION:
                var key = (lua_topointer(L, index), typeof(TDelegate));
                if (delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var known)) return (TDelegate)known;
                return Remember(key, factory(ToFunction(L, index)!));
            case LUA_TUSERDATA:
                return ToObject<TDelegate>(L, index);
            default:
                return null;
        }
    }

    public TDelegate? ToDelegate<TDelegate>(LuaFunction? function, Func<LuaFunction, TDelegate> factory) where TDelegate : Delegate
    {
        if (function is null) return null;
        var L = EnterCall();
        PushReference(L, function);
        try
        {
            return ToDelegate(L, -1, factory);
        }
        finally
        {
            lua_pop(L, 1);
        }
    }

    private TDelegate Remember<TDelegate>((nint, Type) key, TDelegate created) where TDelegate : Delegate
    {
        if (delegates.Count >= delegatePruneAt)
        {
            foreach (var dead in delegates.Where(e => !e.Value.TryGetTarget(out _)).Select(e => e.Key).ToList()) delegates.Remove(dead);
            delegatePruneAt = Math.Max(64, delegates.Count * 2);
        }
        delegates[key] = new WeakReference<Delegate>(created);
        return created;
    }
}
