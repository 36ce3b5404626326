using Gantry.Engine.Scene;

namespace Gantry.UI;

/// <summary>Switches set on a template that the window's scripts ask about by key.</summary>
public sealed class UIConfig : Behaviour
{
    public List<string> uiActiveConfigs = [];

    public bool HasConfig(string key) => uiActiveConfigs.Contains(key);
}
