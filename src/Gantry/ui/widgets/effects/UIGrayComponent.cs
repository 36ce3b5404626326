using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Effects;

/// <summary>Grays out every image, raw image and label of its subtree while enabled, also those inactive at that moment.</summary>
[StoredType("UIGrayComponent")]
public sealed class UIGrayComponent : Behaviour
{
    protected override void OnEnable() => UIGray.SetGraysBelow(SceneObject, true);

    protected override void OnDisable() => UIGray.SetGraysBelow(SceneObject, false);
}
