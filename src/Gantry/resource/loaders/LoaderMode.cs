using Gantry.Lua;

namespace Gantry.Resource.Loaders;

/// <summary>How a loader loads: over frames, or inside the call that asks when every file is local.</summary>
[LuaExport]
public enum LoaderMode
{
    Async = 0,
    Sync = 1,
}
