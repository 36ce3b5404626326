using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Layout;

/// <summary>Lays its children out top to bottom.</summary>
[StoredType("VerticalLayoutGroup")]
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override RectAxis LineAxis => RectAxis.Vertical;
}
