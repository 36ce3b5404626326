using Gantry.Engine.Assets.Textures;

namespace Gantry.Engine.UI.Widgets;

/// <summary>One choice of a dropdown: its text and an optional picture.</summary>
public sealed class DropdownOption
{
    public DropdownOption()
    {
    }

    public DropdownOption(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string Text { get; set; } = "";

    public Sprite? Image { get; set; }
}
