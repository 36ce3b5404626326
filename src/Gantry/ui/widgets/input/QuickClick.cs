/*
 * Counts clicks as they arrive, while the per-frame update drops the run once the gap since the
 * last click reaches the interval. The action and target count come from outside; disabling drops
 * the run but keeps the action.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// Runs an action after <see cref="quickClickTargetCnt"/> taps on its element, each less than
/// <see cref="_quickClickInterval"/> seconds (game time) after the one before.
/// </summary>
[StoredType("QuickClick")]
public sealed class QuickClick : Behaviour, IPointerClickHandler
{
    public const float _quickClickInterval = 0.2f;

    private Action? _onQuickClick;

    [Stored]
    public int quickClickTargetCnt { get; set; }

    public int _quickClickCnt { get; private set; }

    public float _lastQuickClickTime { get; private set; }

    public void SetQuickClickAction(Action? action) => _onQuickClick = action;

    public void SetQuickClickCnt(int count) => quickClickTargetCnt = count;

    public void OnPointerClick(PointerEventData eventData)
    {
        _quickClickCnt++;
        _lastQuickClickTime = Time.Elapsed;
        // With a target of 3 the third click gets past this; a target of 1 or less lets every
        // click through.
        if (_quickClickCnt < quickClickTargetCnt) return;
        // Reset before the call, so the next run starts from zero even if the action throws.
        _quickClickCnt = 0;
        _onQuickClick?.Invoke();
    }

    protected override void Update()
    {
        if (_quickClickCnt != 0 && Time.Elapsed - _lastQuickClickTime >= _quickClickInterval) _quickClickCnt = 0;
    }

    protected override void OnDisable() => _quickClickCnt = 0;

    protected override void OnDestroy()
    {
        _quickClickCnt = 0;
        _onQuickClick = null;
    }
}
