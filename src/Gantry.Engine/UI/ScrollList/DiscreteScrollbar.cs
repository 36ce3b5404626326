using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// Makes the list's scroll bar (the one this sits on) step item by item: each step puts the start
/// of the next item at the viewport's start, the last step being the content's end. Stepping is on
/// while <see cref="GetItemsCount"/> (none: the list's own count) reports more than one item;
/// otherwise the bar is continuous.
/// </summary>
[StoredType("DiscreteScrollbar")]
public sealed class DiscreteScrollbar : Behaviour
{
    public Func<int>? GetItemsCount { get; set; }

    internal bool StepsOver(int listItemsCount) => Enabled && (GetItemsCount?.Invoke() ?? listItemsCount) > 1;
}
