using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>An object template a sequence instantiates when a play of it starts, and where it goes.</summary>
[StoredType("PrefabLoadInfo")]
public sealed class PrefabLoadInfo
{
    /// <summary>Path of the parent below the sequence's owner; empty for the owner itself.</summary>
    [Stored]
    public string parent = "";

    /// <summary>The template as the authoring tools picked it; not read at run time.</summary>
    [Stored]
    public EngineObject? prefab;

    /// <summary>Resource path of the template to instantiate.</summary>
    [Stored]
    public string prefabPath = "";
}
