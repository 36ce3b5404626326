namespace Gantry.UI.Services;

/// <summary>The clip player on a window's object as parts below the window manager see it: whether a clip is playing.</summary>
public interface IWindowClipPlayer
{
    /// <summary>True while a clip plays; false once the player is destroyed.</summary>
    bool IsPlayingClip { get; }
}
