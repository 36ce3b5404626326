using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Entity.Bones;

/// <summary>
/// The check the bone components make before placing anything after animation: a node they need
/// that is gone makes them skip the frame, with one warning for the component's lifetime, as a
/// gone node stays gone and a line every frame would flood the log.
/// </summary>
internal sealed class MissingNodeWarning
{
    private bool warned;

    /// <summary>True when every node lives; otherwise false, warning the first time.</summary>
    public bool AllAlive(Component owner, string what, params ReadOnlySpan<Transform?> nodes)
    {
        foreach (var node in nodes)
        {
            if (EngineObject.IsAlive(node)) continue;
            if (!warned) EngineLog.Warning($"{owner.GetType().Name} on {owner.SceneObject.Name}: its {what} is gone; it does nothing until it has one", owner);
            warned = true;
            return false;
        }
        return true;
    }
}
