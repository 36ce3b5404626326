using Gantry.Engine.Serialization;

namespace Gantry.Runtime;

/// <summary>
/// Registers every framework type and shader (the generated <c>StoredTypes.Register()</c> covers the shader sets) that templates and data assets name. Start-up calls it before
/// anything loads, and the content builder calls it so it can check the game's templates.
/// Harmless to call again, from any thread: the work is done once.
/// </summary>
public static class FrameworkTypes
{
    // The registrations run once per process; later calls (each engine's managers, the builder)
    // wait for that first run to finish and then return.
    private static readonly Lazy<bool> registered = new(RegisterAll);

    public static void Register() => _ = registered.Value;

    private static bool RegisterAll()
    {
        EngineStoredTypes.Register();
        StoredTypes.Register();
        return true;
    }
}
