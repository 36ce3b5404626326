using Gantry.Lua;

namespace Gantry.UI.Controller;

public sealed partial class UIController
{
    /// <summary>Holds the animators below this UI while it is hidden by layer. The engine has no animators yet, so there is nothing to hold.</summary>
    [LuaMember]
    public void PauseAnimatorUpdate()
    {
    }

    /// <summary>Lets the animators held by <see cref="PauseAnimatorUpdate"/> run again.</summary>
    [LuaMember]
    public void ResumeAnimatorUpdate()
    {
    }
}
