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
}
