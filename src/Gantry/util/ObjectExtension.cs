using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.Lua.Binding;

namespace Gantry.Util;

/// <summary>Objects made by type name from scripts, and deep copies of object graphs.</summary>
[LuaExport]
public static class ObjectExtension
{
    /// <summary>
    /// A new instance of the type with that full name, made with the public constructor that takes
    /// <paramref name="args"/>. Only types registered with the Lua binding layer can be made; any
    /// other name, a constructor that does not fit or one that fails gives null and a logged warning.
    /// </summary>
    public static object? CreateByName(string className, params object?[]? args)
    {
        args ??= [];
        var type = LuaBindingCatalog.Find(className)?.Type;
        if (type is null || type.IsAbstract || type.IsGenericTypeDefinition)
        {
            EngineLog.Warning($"CreateByName: {className} is not a type scripts may create");
            return null;
        }
        foreach (var constructor in type.GetConstructors())
        {
            if (!ArgumentConversion.TryFit(constructor.GetParameters(), args, out var fitted)) continue;
            try
            {
                return constructor.Invoke(fitted);
            }
            catch (Exception e)
            {
                EngineLog.Warning($"CreateByName: the constructor of {className} failed: {e.InnerException?.Message ?? e.Message}");
                return null;
            }
        }
        EngineLog.Warning($"CreateByName: {className} has no constructor taking {args.Length} such arguments");
        return null;
    }

    /// <summary>
    /// A deep copy of everything reachable from the value: each object is copied once, so shared
    /// references stay shared and cycles survive; strings and plain values are kept as they are.
    /// </summary>
    [LuaHide]
    public static T? Copy<T>(T? value) => (T?)new ObjectGraphCopier().Copy(value);
}
