namespace Gantry.Lua.Modules;

/// <summary>The native modules every state opens, in this order.</summary>
public static class LuaModules
{
    public static void OpenAll(LuaState state)
    {
        state.RegisterUnsupportedModule("protobuf_c");
        state.RegisterUnsupportedModule("libconapi");
        DebianModules.OpenLpeg(state);
        StructModule.Open(state);
        DebianModules.OpenCjson(state);
        ProfilerModule.Open(state);
    }
}
