using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;

namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>
/// What a group animation keeps on each item it animates: the item's rectangle, the index it was
/// last fetched for, and the resting look recorded the first time the item is used.
/// </summary>
public sealed class GroupAniContext : Component
{
    private AniData state;
    private bool _isInited;

    public int index { get; set; } = -1;

    public AniData initialState
    {
        get
        {
            UpdateInitialState(false);
            return state;
        }
    }

    public RectTransform _rectTransform => (RectTransform)Transform;

    /// <summary>Records the item's scale, size delta and canvas-group alpha (1 without one), once unless forced.</summary>
    public void UpdateInitialState(bool force)
    {
        if (_isInited && !force) return;
        _isInited = true;
        var rect = _rectTransform;
        state = new AniData(rect.LocalScale, rect.SizeDelta, GetComponent<CanvasGroup>()?.Alpha ?? 1f);
    }
}
