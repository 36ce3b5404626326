using Gantry.Lua;

namespace Gantry.Entity;

/// <summary>The model subsystem's entry points; of it, the hook the quality settings call on every change.</summary>
[LuaExport]
public static class ModelFactory
{
    /// <summary>Called at the end of every quality profile's apply; models have no quality-dependent state to refresh.</summary>
    public static void ApplyModelGameQuality()
    {
    }
}
