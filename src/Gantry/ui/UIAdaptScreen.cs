using Gantry.Engine.Scene;

namespace Gantry.UI;

/// <summary>Template marks about screen adaptation; the framework reads neither of them.</summary>
public sealed class UIAdaptScreen : Behaviour
{
    public bool IgnoreAdaptation;

    public bool AdaptNeedHide;
}
