using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI;

/// <summary>Switches set on a template that the window's scripts ask about by key.</summary>
[StoredType("UIConfig")]
public sealed class UIConfig : Behaviour
{
    [Stored]
    public List<string> uiActiveConfigs = [];

    public bool HasConfig(string key) => uiActiveConfigs.Contains(key);
}
