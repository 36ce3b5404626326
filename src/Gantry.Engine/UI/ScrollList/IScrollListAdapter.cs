using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>What a list offers its helpers (the snapper, scroll bars, parameters) whatever its holder type.</summary>
public interface IScrollListAdapter
{
    string Name { get; }

    bool IsInitialized { get; }

    bool IsDragging { get; }

    bool IsSmoothScrolling { get; }

    int ItemsCount { get; }

    /// <summary>Offset units a second, positive towards the content's end.</summary>
    double Velocity { get; }

    /// <summary>The item under the point <paramref name="viewportFraction"/> of the way along the viewport; -1 for an empty list.</summary>
    int GetItemIndexAtViewportFraction(double viewportFraction);

    ItemViewsHolder? GetBaseItemViewsHolderIfVisible(int itemIndex);

    void ScrollTo(int itemIndex, double viewportFraction = 0, double itemFraction = 0);

    bool SmoothScrollTo(int itemIndex, float duration, double viewportFraction = 0, double itemFraction = 0,
        Action<float>? onProgress = null, Action? onDone = null, bool overrideCurrentScrollingAnimation = false);

    void StopMovement();

    RectTransform? Content { get; }

    /// <summary>Dragging is possible only while no key holds this off.</summary>
    KeyedSwitch DragEnabled { get; }

    /// <summary>How many item views show now: holders of a list, cells of a grid.</summary>
    int VisibleViewsCount { get; }

    /// <summary>The n-th item view showing now, in item order; null past the last.</summary>
    ItemViewsHolder? GetVisibleView(int indexInView);

    /// <summary>The view showing the item (a list's holder, a grid's cell), if it is visible.</summary>
    ItemViewsHolder? GetViewIfVisible(int itemIndex);

    void ScheduleComputeVisibilityTwinPass();
}
