using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Layout;

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override RectAxis LineAxis => RectAxis.Vertical;
}
