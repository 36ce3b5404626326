using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// Makes the scroll bar on its object step item by item: each frame the bar gets as many steps as
/// <see cref="GetItemsCount"/> reports (a continuous bar for fewer than two).
/// </summary>
[StoredType("DiscreteScrollbar")]
public sealed class DiscreteScrollbar : Behaviour
{
    public Func<int>? GetItemsCount { get; set; }

    protected override void Update()
    {
        if (GetComponent<Scrollbar>() is not { } bar) return;
        var count = GetItemsCount?.Invoke() ?? 0;
        bar.NumberOfSteps = count > 1 ? count : 0;
    }
}
