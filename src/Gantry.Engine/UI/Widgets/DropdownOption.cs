using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Widgets;

/// <summary>One choice of a dropdown: its text and an optional picture.</summary>
[StoredType("DropdownOption")]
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

    [Stored("text")]
    public string Text { get; set; } = "";

    [Stored("image")]
    public Sprite? Image { get; set; }
}
