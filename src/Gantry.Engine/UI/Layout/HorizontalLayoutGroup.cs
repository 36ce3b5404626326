using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Layout;

/// <summary>Lays its children out left to right.</summary>
[StoredType("HorizontalLayoutGroup")]
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override RectAxis LineAxis => RectAxis.Horizontal;
}
