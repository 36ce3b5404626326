namespace Gantry.UI.Controller;

public sealed partial class UIController
{
    /// <summary>Holds the animators below this UI while it is hidden by layer. The engine has no animators yet, so there is nothing to hold.</summary>
    public void PauseAnimatorUpdate()
    {
    }

    /// <summary>Lets the animators held by <see cref="PauseAnimatorUpdate"/> run again.</summary>
    public void ResumeAnimatorUpdate()
    {
    }
}
