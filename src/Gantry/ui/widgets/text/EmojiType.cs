namespace Gantry.UI.Widgets.Text;

/// <summary>The kinds of inline emoji markup, and the keys of the emoji item pool.</summary>
public enum EmojiType
{
    Icon = 1,
    Ani = 2,
    Button = 3,
    Link = 4,
}
