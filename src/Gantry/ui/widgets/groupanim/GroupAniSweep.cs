using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>
/// A group animation that sweeps its items in, follows up on items that come into view later, and
/// sweeps them out: items are scheduled, then sent together with start times staggered by index or
/// by position along the sweep direction, and the sweep's state raises start and finish events.
/// </summary>
[LuaExport]
public abstract partial class GroupAniSweep : GroupAniBase
{
    public enum State
    {
        Init = 0,
        In = 1,
        Normal = 2,
        OutInit = 3,
        Out = 4,
        Closed = 5,
    }

    private static readonly Vector2 DefaultDirection = Vector2.UnitX;

    private readonly HashSet<int> _scheduled = [];
    private readonly HashSet<int> _played = [];
    private float _showOrderDegree;
    private Vector2 _defaultShowOrderVec2 = DefaultDirection;
    private Vector2 _curShowOrderVec2 = DefaultDirection;
    private State _state = State.Init;
    private RectTransform? _contentParent;

    /// <summary>Stagger by index instead of by position.</summary>
    [Stored]
    public bool orderByIndex { get; set; }

    /// <summary>Seconds before the first item of a fresh sweep.</summary>
    [Stored]
    public float firstDelay { get; set; } = 0.05f;

    /// <summary>Seconds per index step, or per screen diagonal of distance along the sweep direction.</summary>
    [Stored]
    public float delayScale { get; set; } = 1f;

    /// <summary>Kept for scripts; nothing reads it.</summary>
    [Stored]
    public float aniOutDelay { get; set; }

    /// <summary>Divides the stagger of FollowUp batches.</summary>
    [Stored]
    public float followUpSpeed { get; set; } = 2f;

    /// <summary>Divides the stagger of Out batches.</summary>
    [Stored]
    public float exitSpeed { get; set; } = 1.5f;

    /// <summary>An item coming into view is scheduled even when it has played before.</summary>
    [Stored]
    public bool playEveryTime { get; set; }

    /// <summary>Items coming into view while the sweep is starting or running are scheduled.</summary>
    [Stored]
    public bool autoSweep { get; set; } = true;

    /// <summary>Items coming into view after the sweep are scheduled.</summary>
    [Stored]
    public bool autoFollowUp { get; set; } = true;

    /// <summary>Schedule every item for In whenever the component is enabled.</summary>
    [Stored]
    public bool replayOnEnable { get; set; } = true;

    /// <summary>The sweep direction in degrees, 0 from left to right, counter-clockwise.</summary>
    [Stored("_showOrderDegree")]
    public float sweepDegree
    {
        get => _showOrderDegree;
        set
        {
            _showOrderDegree = value;
            _defaultShowOrderVec2 = Direction(value);
            _curShowOrderVec2 = _defaultShowOrderVec2;
        }
    }

    public event Action? onInStart;

    public event Action? onInFinish;

    public event Action? onOutStart;

    public event Action? onOutFinish;

    internal State state => _state;

    internal IReadOnlySet<int> scheduled => _scheduled;

    internal IReadOnlySet<int> played => _played;

    /// <summary>The container whose coordinates item positions are measured in.</summary>
    public abstract RectTransform? GetContentParent();

    /// <summary>How many items there are to sweep.</summary>
    protected abstract int ItemCount { get; }

    /// <summary>Schedules every item for <paramref name="aniType"/>.</summary>
    public abstract void ScheduleAll(AniType aniType);

    /// <summary>Asks for the state of <paramref name="aniType"/>, then schedules <paramref name="count"/> items from <paramref name="index"/>.</summary>
    public void ScheduleByIndexAndCount(int index, int count, AniType aniType)
    {
        UpdateStateByAniType(aniType);
        // Only items that exist are marked: a script's count must not size the marks.
        var end = Math.Min((long)index + count, ItemCount);
        for (var i = Math.Max(index, 0); i < end; i++) Schedule(i);
    }

    public void ClearPlayed() => _played.Clear();

    public override void StopPlaying(int index)
    {
        _scheduled.Remove(index);
        base.StopPlaying(index);
    }

    public override void AddToPlaying(LayoutPlayInfo layoutPlayInfo)
    {
        base.AddToPlaying(layoutPlayInfo);
        if (_state == State.Init)
        {
            _state = State.In;
            OnInStart();
        }
        else if (_state == State.OutInit)
        {
            _state = State.Out;
            OnOutStart();
        }
    }

    public override void OnCellVisible(int index, RectTransform rectTransform)
    {
        base.OnCellVisible(index, rectTransform);
        if (AcceptsItemsComingIntoView && (playEveryTime || !_played.Contains(index))) Schedule(index);
    }

    public override void OnCellInvisible(int index, RectTransform rectTransform)
    {
        _scheduled.Remove(index);
        base.OnCellInvisible(index, rectTransform);
    }

    public override void OnCountChange(int index, int itemsCount)
    {
        Shift(_played, index, itemsCount);
        Shift(_scheduled, index, itemsCount);
        base.OnCountChange(index, itemsCount);
    }

    protected virtual void OnInStart() => onInStart?.Invoke();

    protected virtual void OnInFinish() => onInFinish?.Invoke();

    protected virtual void OnOutStart() => onOutStart?.Invoke();

    protected virtual void OnOutFinish() => onOutFinish?.Invoke();

    protected bool HasScheduled => _scheduled.Count > 0;

    protected override void Awake()
    {
        base.Awake();
        _contentParent = GetContentParent();
    }

    protected override void OnEnable()
    {
        if (replayOnEnable) ScheduleAll(AniType.In);
    }

    private bool AcceptsItemsComingIntoView => _state switch
    {
        State.Init or State.In => autoSweep,
        State.Normal => autoFollowUp,
        _ => true,
    };

    private void Schedule(int index)
    {
        _played.Remove(index);
        StopPlaying(index);
        _scheduled.Add(index);
    }

    /// <summary>Sets the state a request for <paramref name="aniType"/> leads to, and the direction it sweeps in.</summary>
    private void UpdateStateByAniType(AniType aniType)
    {
        var previous = _state;
        switch (aniType)
        {
            case AniType.Out:
                _state = State.OutInit;
                _curShowOrderVec2 = -_defaultShowOrderVec2;
                break;
            case AniType.FollowUp:
                _state = State.Normal;
                _curShowOrderVec2 = _defaultShowOrderVec2;
                if (previous == State.In) OnInFinish();
                break;
            default:
                _state = State.Init;
                _curShowOrderVec2 = _defaultShowOrderVec2;
                break;
        }
    }

    private Vector2 Direction(float degrees)
    {
        var radians = degrees * 0.017453292f;
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        if (direction.LengthSquared() > 0.5f) return direction;
        EngineLog.Warning($"{GetType().Name}: the sweep direction of {degrees} degrees has no length; sweeping from left to right.", this);
        return DefaultDirection;
    }

    // Every entry that moves leaves before any comes back, so a moved entry never meets one still to move.
    private static void Shift(HashSet<int> entries, int index, int itemsCount)
    {
        var moving = entries.Where(entry => entry >= index).OrderDescending().ToArray();
        foreach (var entry in moving) entries.Remove(entry);
        foreach (var entry in moving)
        {
            if (ShiftedIndex(entry, index, itemsCount) is { } moved) entries.Add(moved);
        }
    }
}
