using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>Lengthens the plays that participants below it report, by a delay per sequence name.</summary>
[StoredType("UITweenDelay")]
public sealed class UITweenDelay : Behaviour, IUITweenHierarchyNode
{
    [Stored]
    public List<DelayInfo> delays { get; set; } = [];

    /// <summary>The delay of the first entry named exactly <paramref name="name"/>; 0 when there is none.</summary>
    public float GetDelay(string? name) => delays.Find(entry => entry is not null && string.Equals(entry.name, name, StringComparison.Ordinal))?.delay ?? 0f;
}
