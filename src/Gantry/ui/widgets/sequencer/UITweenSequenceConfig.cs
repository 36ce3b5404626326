using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>A named sequence's content: timed items on one time line and the templates loaded when it starts.</summary>
[StoredType("UITweenSequenceConfig")]
public sealed class UITweenSequenceConfig : DataAsset
{
    /// <summary>In order: a chained item follows the one before it.</summary>
    [Stored]
    public List<UITweenSequenceItem> effects = [];

    [Stored]
    public List<PrefabLoadInfo> prefabs = [];
}
