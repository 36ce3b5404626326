using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Input;

/// <summary>An invisible hit area: it draws nothing but catches pointers like any graphic.</summary>
[StoredType("UIEmptyRaycast")]
public sealed class UIEmptyRaycast : Graphic
{
    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
    }
}
