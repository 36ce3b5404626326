using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Text;

/// <summary>The graphic of a link's click area: it draws nothing, yet pointers hit its rect.</summary>
[StoredType("UIEmojiLink")]
public sealed class UIEmojiLink : Graphic
{
    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
    }
}
