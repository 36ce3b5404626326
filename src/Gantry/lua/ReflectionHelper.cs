using System.Reflection;
using Gantry.Lua.Binding;

namespace Gantry.Lua;

/// <summary>
/// Reaches members of framework objects by name: calls, reads and writes, construction, typed
/// callables and a search of an object graph. Only types registered with the Lua binding layer
/// (and types derived from them) are reachable, never an arbitrary .NET type: asking for any other
/// type is an <see cref="InvalidOperationException"/>. Errors thrown by a called member reach the
/// caller unchanged.
/// </summary>
public static class ReflectionHelper
{
    /// <summary>Instance and static, public and non-public members.</summary>
    public const BindingFlags ALL_BIND_FLAG = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
    private const BindingFlags PrivateInstance = BindingFlags.NonPublic | BindingFlags.Instance;
    private const BindingFlags PrivateStatic = BindingFlags.NonPublic | BindingFlags.Static;
    private const BindingFlags AnyStatic = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    // ----- calls by name -----

    public static T? ReflectionCall<T>(object obj, string methodName) => Call<T>(TypeOf(obj), obj, methodName, PublicMembers, [], []);

    public static T? ReflectionCall<T, T1>(object obj, string methodName, T1 arg1) =>
        Call<T>(TypeOf(obj), obj, methodName, PublicMembers, [typeof(T1)], [arg1]);

    public static T? ReflectionCall<T, T1, T2>(object obj, string methodName, T1 arg1, T2 arg2) =>
        Call<T>(TypeOf(obj), obj, methodName, PublicMembers, [typeof(T1), typeof(T2)], [arg1, arg2]);

    public static T? ReflectionStaticCall<T>(Type type, string methodName) =>
        Call<T>(Reachable(type), null, methodName, BindingFlags.Public | BindingFlags.Static, [], []);

    public static T? ReflectionStaticCall<T, T1>(Type type, string methodName, T1 arg) =>
        Call<T>(Reachable(type), null, methodName, BindingFlags.Public | BindingFlags.Static, [typeof(T1)], [arg]);

    public static T? ReflectionStaticCall<T, T1, T2>(Type type, string methodName, T1 arg, T2 arg2) =>
        Call<T>(Reachable(type), null, methodName, BindingFlags.Public | BindingFlags.Static, [typeof(T1), typeof(T2)], [arg, arg2]);

    public static T? ReflectionPrivateCall<T>(object obj, string methodName) => As<T>(Invoke(ByName(TypeOf(obj), methodName, PrivateInstance), obj, []));

    public static T? ReflectionPrivateCall<T, T1>(object obj, string methodName, T1 arg) =>
        As<T>(Invoke(ByName(TypeOf(obj), methodName, PrivateInstance), obj, [arg]));

    public static T? ReflectionPrivateStaticCall<T>(Type type, string methodName) =>
        As<T>(Invoke(ByName(Reachable(type), methodName, PrivateStatic), null, []));

    /// <summary>Calls the method of that name in any scope with <paramref name="args"/>; returns its result.</summary>
    public static object? InvokMethod(object obj, string methodName, object?[] args) =>
        Invoke(ByName(TypeOf(obj), methodName, ALL_BIND_FLAG), obj, args);

    // ----- reads and writes -----

    public static T? ReflectionGetField<T>(object obj, string fieldName)
    {
        var type = TypeOf(obj);
        var field = type.GetField(fieldName, PublicMembers) ?? throw new MissingFieldException(type.FullName, fieldName);
        return As<T>(field.GetValue(obj));
    }

    public static T? ReflectionPrivateGetField<T>(object obj, string propertyName)
    {
        var type = TypeOf(obj);
        var field = type.GetField(propertyName, PrivateInstance) ?? throw new MissingMemberException(type.FullName, propertyName);
        return As<T>(field.GetValue(obj));
    }

    public static T? ReflectionGetProperty<T>(object obj, string propertyName)
    {
        var type = TypeOf(obj);
        var property = type.GetProperty(propertyName, PublicMembers) ?? throw new MissingMemberException(type.FullName, propertyName);
        return As<T>(property.GetValue(obj));
    }

    public static T? ReflectionStaticGetProperty<T>(Type type, string propertyName)
    {
        var property = Reachable(type).GetProperty(propertyName, AnyStatic) ?? throw new MissingMemberException(type.FullName, propertyName);
        return As<T>(property.GetValue(null));
    }

    /// <summary>The property of that name in any scope, else the field.</summary>
    public static object? GetValue(object obj, string fieldName)
    {
        var type = TypeOf(obj);
        if (type.GetProperty(fieldName, ALL_BIND_FLAG) is { } property) return property.GetValue(obj);
        if (type.GetField(fieldName, ALL_BIND_FLAG) is { } field) return field.GetValue(obj);
        throw MissingProperty(fieldName);
    }

    /// <summary>Stores <paramref name="value"/> unconverted into the property of that name in any scope, else the field.</summary>
    public static void SetValue(object obj, string fieldName, object? value)
    {
        var type = TypeOf(obj);
        if (type.GetProperty(fieldName, ALL_BIND_FLAG) is { } property) property.SetValue(obj, value);
        else if (type.GetField(fieldName, ALL_BIND_FLAG) is { } field) field.SetValue(obj, value);
        else throw MissingProperty(fieldName);
    }

    // ----- construction and callables -----

    public static T? ReflectionNew<T>(Type type) =>
        As<T>(Construct(Reachable(type), [], [], () => $"{type.FullName}.{type.Name}()"));

    public static T? ReflectionNew<T, T1>(Type type, T1 arg1) =>
        As<T>(Construct(Reachable(type), [typeof(T1)], [arg1], () => string.Format("{0}.{1}({2})", type.FullName, type.Name, typeof(T1).Name)));

    public static T? ReflectionNew<T, T1, T2>(Type type, T1 arg1, T2 arg2) =>
        As<T>(Construct(Reachable(type), [typeof(T1), typeof(T2)], [arg1, arg2],
            () => string.Format("{0}.{1}({2}, {3})", type.FullName, type.Name, typeof(T1).Name, typeof(T2).Name)));

    /// <summary>A new instance made by the parameterless constructor.</summary>
    public static object? NewClass(Type type) => Activator.CreateInstance(Reachable(type), nonPublic: true);

    /// <summary>A callable of signature <typeparamref name="T"/> bound to the static method; null when it does not fit.</summary>
    public static T? CreateDelegate<T>(MethodInfo method) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(method);
        Reachable(method.DeclaringType ?? throw new ArgumentException("the method has no declaring type", nameof(method)));
        return Delegate.CreateDelegate(typeof(T), method, throwOnBindFailure: false) as T;
    }

    // ----- graph search -----

    /// <summary>
    /// Empties <paramref name="found"/> and fills it with every object of type T reachable from
    /// <paramref name="obj"/>: a T is collected and not searched further; arrays are searched by
    /// element; objects of registered types through all their instance fields; numbers, booleans,
    /// characters and objects of other types are not searched. Each object is visited once.
    /// </summary>
    public static void FindObjectInChildren<T>(object? obj, List<T>? found) where T : class
    {
        if (found is null) return;
        found.Clear();
        Search(obj, found, new HashSet<object>(ReferenceEqualityComparer.Instance));
    }

    private static void Search<T>(object? obj, List<T> found, HashSet<object> visited) where T : class
    {
        if (obj is null || obj.GetType().IsPrimitive || !visited.Add(obj)) return;
        if (obj is T match)
        {
            found.Add(match);
            return;
        }
        if (obj is Array array)
        {
            foreach (var element in array) Search(element, found, visited);
            return;
        }
        if (!IsReachable(obj.GetType())) return;
        for (var type = obj.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Search(field.GetValue(obj), found, visited);
        }
    }

    // ----- helpers -----

    /// <summary>True for a type registered with the binding layer or derived from one.</summary>
    public static bool IsReachable(Type type)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (current.FullName is { } name && LuaBindingCatalog.Find(name)?.Type == current) return true;
        }
        return false;
    }

    private static Type Reachable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsReachable(type))
            throw new InvalidOperationException($"{type.FullName} is not registered with the Lua binding layer; reflection reaches registered types only.");
        return type;
    }

    private static Type TypeOf(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Reachable(obj.GetType());
    }

    private static T? Call<T>(Type type, object? target, string methodName, BindingFlags flags, Type[] types, object?[] args)
    {
        var method = type.GetMethod(methodName, flags, types) ?? throw new MissingMethodException(type.FullName, methodName);
        return As<T>(Invoke(method, target, args));
    }

    private static MethodInfo ByName(Type type, string methodName, BindingFlags flags)
    {
        try
        {
            return type.GetMethod(methodName, flags) ?? throw new MissingMethodException(type.FullName, methodName);
        }
        catch (AmbiguousMatchException e)
        {
            throw new MissingMethodException($"{type.FullName}.{methodName} has several overloads; call it by its argument types. {e.Message}");
        }
    }

    /// <summary>Calls the method; an exception it throws reaches the caller as itself, not wrapped.</summary>
    private static object? Invoke(MethodBase method, object? target, object?[] args)
    {
        try
        {
            return method is ConstructorInfo constructor ? constructor.Invoke(args) : method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    private static object? Construct(Type type, Type[] types, object?[] args, Func<string> describe)
    {
        var constructor = type.GetConstructor(types) ?? throw new MissingMethodException(describe());
        return Invoke(constructor, null, args);
    }

    private static T? As<T>(object? value) => value is T typed ? typed : default;

    private static MissingMemberException MissingProperty(string name) => new("Failt to find property: " + name);
}
