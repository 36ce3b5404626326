namespace Gantry.UI;

/// <summary>
/// The blur splitter: it will put the canvases at or above the blur divider on the no-blur layer
/// each frame. What the window manager and controllers call of it is here; until the blur pass
/// exists there is nothing to split, so marking a UI dirty changes nothing.
/// </summary>
public sealed class UIBlur(Func<IEnumerable<UIState>> windowSource)
{
    /// <summary>Where the splitter reads the loaded windows from.</summary>
    public Func<IEnumerable<UIState>> WindowSource { get; } = windowSource;

    /// <summary>Asks for the layers of that UI's canvases to be worked out again.</summary>
    public void SetUIStateDirty(int uid)
    {
    }

    public void Destroy()
    {
    }
}
