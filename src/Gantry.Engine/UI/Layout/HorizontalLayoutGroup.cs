using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Layout;

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override RectAxis LineAxis => RectAxis.Horizontal;
}
