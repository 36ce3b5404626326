/*
 * Gathers the type names the generator depends on, in two forms that are not interchangeable.
 * Names without global:: are matched against Roslyn symbols, through metadata lookup or
 * ToDisplayString, while names with it are text for generated code. A renamed runtime type must be
 * changed here by hand, as the compiler does not check these strings.
 */
namespace Gantry.Lua.Generator;

internal static class KnownNames
{
    public const string ExportAttribute = "Gantry.Lua.LuaExportAttribute";
    public const string HideAttribute = "Gantry.Lua.LuaHideAttribute";
    public const string MemberAttribute = "Gantry.Lua.LuaMemberAttribute";
    public const string MarkedOnlyArgument = "MarkedOnly";
    public const string ReadOnlyAttribute = "Gantry.Lua.LuaReadOnlyAttribute";
    public const string NameAttribute = "Gantry.Lua.LuaNameAttribute";
    public const string ExportTypeAttribute = "Gantry.Lua.LuaExportTypeAttribute";
    public const string ExportMemberAttribute = "Gantry.Lua.LuaExportMemberAttribute";
    public const string ValueTypeAttribute = "Gantry.Lua.LuaValueTypeAttribute";
    /// <summary>
    /// Doubles as the switch for the generator: if the compilation cannot find this type,
    /// LuaBindingGenerator emits nothing.
    /// </summary>
    public const string LuaState = "Gantry.Lua.LuaState";
    public const string EngineComponent = "Gantry.Engine.Scene.Component";

    /// <summary>Registry key prefix of the value library's metatables (LuaMarshal.ValueMetatablePrefix).</summary>
    public const string ValueMetatablePrefix = "gantry.value.";

    /// <summary>
    /// From here on the names carry global::, so a namespace in the user's assembly cannot capture
    /// them.
    /// </summary>
    public const string Marshal = "global::Gantry.Lua.Binding.LuaMarshal";
    public const string Callback = "global::Gantry.Lua.Binding.LuaCallback";
    public const string ArgumentException = "global::Gantry.Lua.Binding.LuaArgumentException";
    public const string Exception = "global::Gantry.Lua.LuaException";
    public const string State = "global::Gantry.Lua.LuaState";
    public const string Member = "global::Gantry.Lua.Binding.LuaMember";
    public const string ClassBinding = "global::Gantry.Lua.Binding.LuaClassBinding";
    public const string Function = "global::Gantry.Lua.LuaFunction";
    public const string Event = "global::Gantry.Lua.Binding.LuaEvent";
    public const string DelegateTarget = "global::Gantry.Lua.Binding.LuaDelegateTarget";
}
