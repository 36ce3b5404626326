namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// A running animated scroll to an item. The target is worked out again every frame from the
/// current sizes, so items measured on the way do not make it land beside the item.
/// </summary>
internal sealed class SmoothScroll(int itemIndex, float duration, double viewportFraction, double itemFraction, double startOffset, Action<float>? onProgress, Action? onDone)
{
    private float elapsed;

    public int ItemIndex => itemIndex;

    public double ViewportFraction => viewportFraction;

    public double ItemFraction => itemFraction;

    /// <summary>Advances by <paramref name="deltaTime"/>: the new offset towards <paramref name="target"/>, and whether the scroll has arrived.</summary>
    public (double Offset, bool Arrived) Step(float deltaTime, double target)
    {
        elapsed += deltaTime;
        var progress = duration <= 0 ? 1 : Math.Clamp(elapsed / duration, 0, 1);
        onProgress?.Invoke(progress);
        if (progress >= 1) return (target, true);
        var eased = progress * progress * (3 - 2 * progress);
        return (startOffset + (target - startOffset) * eased, false);
    }

    public void Finish() => onDone?.Invoke();
}
