namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>
/// The play record of one item of a group animation: when it starts, how long the whole item
/// animation lasts, the progress last applied, and what each element animation last applied to it.
/// </summary>
public sealed class LayoutPlayInfo(int index, AniType aniType, float startTime, float duration)
{
    public const float NotApplied = -1f;

    private readonly Dictionary<Type, float> aniProgress = [];
    private Dictionary<Type, object>? _aniData;
    private bool visible = true;

    public int index { get; set; } = index;

    public AniType aniType { get; } = aniType;

    public float startTime { get; set; } = startTime;

    public float duration { get; } = duration;

    /// <summary>The total progress last applied, 0 to 1; -1 before the first tick.</summary>
    public float progress { get; set; } = NotApplied;

    /// <summary>Out records play the In time line backwards.</summary>
    public bool _reverse { get; } = aniType == AniType.Out;

    public bool _startTicked { get; private set; }

    public bool _firstTicked { get; private set; }

    /// <summary>Whether the item is in view; a change of view forgets what was applied, so everything is applied again.</summary>
    public bool _isVisible
    {
        get => visible;
        set
        {
            visible = value;
            aniProgress.Clear();
        }
    }

    public bool IsFinished => _reverse ? progress <= 0f : progress >= 1f;

    /// <summary>The progress last applied by the element animation of that class; -1 when none was.</summary>
    public float GetAniProgress(Type aniClass) => aniProgress.GetValueOrDefault(aniClass, NotApplied);

    public void SetAniProgress(Type aniClass, float value) => aniProgress[aniClass] = value;

    /// <summary>The element animation's own data on this record, made on first use.</summary>
    public T GetAniData<T>(Type aniClass) where T : class, new()
    {
        _aniData ??= [];
        if (_aniData.TryGetValue(aniClass, out var data) && data is T typed) return typed;
        var created = new T();
        _aniData[aniClass] = created;
        return created;
    }

    public bool HasAniData(Type aniClass, object data) => _aniData is not null && _aniData.TryGetValue(aniClass, out var held) && held == data;

    public void SetAniData(Type aniClass, object data) => (_aniData ??= [])[aniClass] = data;

    /// <summary>
    /// The unclamped progress at <paramref name="now"/> and the timing flags of this tick. A record
    /// of no length is done once its start has come, and reads as not yet begun before.
    /// </summary>
    public float Advance(float now, out PlayTiming timing)
    {
        var elapsed = now - startTime;
        var forward = duration > 0f ? elapsed / duration : elapsed >= 0f ? 1f : -1f;
        var p = _reverse ? 1f - forward : forward;
        timing = PlayTiming.Normal;
        if (!_firstTicked)
        {
            _firstTicked = true;
            timing |= PlayTiming.FirstTick;
        }
        if (!_startTicked && p >= 0f)
        {
            _startTicked = true;
            timing |= PlayTiming.StartTick;
        }
        return p;
    }
}
