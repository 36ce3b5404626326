using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Anim;

/// <summary>
/// Plays named effect sequences on a subtree of UI elements; named-clip players drive it under
/// their clip names. This build holds no sequences yet: a play finds none and lasts 0 seconds.
/// </summary>
[LuaExport(MarkedOnly = true)]
public class UITweenPlayer : Behaviour
{
    /// <summary>Starts the sequence of that name; the seconds it lasts.</summary>
    public virtual float Play(string aniName, Action? callback) => 0f;

    /// <summary>Ends the current play as failed.</summary>
    public virtual void Stop()
    {
    }

    public virtual void Pause()
    {
    }

    public virtual void Resume()
    {
    }

    /// <summary>Shows every participant at <paramref name="progress"/> of the current play.</summary>
    public virtual void Sample(float progress)
    {
    }
}
