using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Text;

/// <summary>Colours the text beside it from the window manager's colour table by <see cref="CustomColorID"/>.</summary>
[StoredType("UICustomColor")]
public sealed class UICustomColor : Behaviour
{
    [Stored]
    public int CustomColorID;

    private Label? txt;

    /// <summary>Applies the colour of the id; an id the table lacks changes nothing.</summary>
    public void UpdateColor()
    {
        txt ??= GetComponent<Label>();
        if (txt is null || UIColorTable.Colors.GetValueOrDefault(CustomColorID) is not { } data) return;
        txt.Color = data.Color;
    }

    protected override void OnEnable() => UpdateColor();
}
