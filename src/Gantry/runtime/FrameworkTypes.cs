using Gantry.Effect;
using Gantry.Engine.Serialization;
using Gantry.UI.Widgets.Bars;
using Gantry.UI.Widgets.Graphics;

namespace Gantry.Runtime;

/// <summary>
/// Registers every framework type and shader that templates and data assets name. Start-up calls it before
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
        BarShaders.Register();
        UIUberShader.Register();
        GraphicsShaders.Register();
        return true;
    }
}
