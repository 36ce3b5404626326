using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI;

/// <summary>Template marks about screen adaptation; the framework reads neither of them.</summary>
[StoredType("UIAdaptScreen")]
public sealed class UIAdaptScreen : Behaviour
{
    [Stored]
    public bool IgnoreAdaptation;

    [Stored]
    public bool AdaptNeedHide;
}
