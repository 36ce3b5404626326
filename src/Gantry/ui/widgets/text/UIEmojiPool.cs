namespace Gantry.UI.Widgets.Text;

/// <summary>The pool of inline emoji items of the emoji text, owned by the window manager. It holds nothing until the emoji text exists.</summary>
public sealed class UIEmojiPool
{
    public void Clear()
    {
    }
}
