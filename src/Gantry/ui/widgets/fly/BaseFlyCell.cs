using System.Numerics;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;

namespace Gantry.UI.Widgets.Fly;

/// <summary>
/// A cell of a fly pool, with the timings authored on the cell template: it takes an item, is placed
/// at the item's start (moved by a random offset with <see cref="NeedRandom"/>, which stretches or
/// shortens the flight), flies to its end and tells the pool when it may start the next cell
/// (<see cref="SpawnDelay"/> after this one starts) and when it has landed.
/// </summary>
public abstract class BaseFlyCell : Engine.Scene.Behaviour
{
    private ResetCallback? readyCallback;
    private Tween? readyCall;

    [Stored]
    public float FadeInDuration { get; set; }

    /// <summary>The flight time of an item started without a random offset.</summary>
    [Stored]
    public float FlyTime { get; set; }

    [Stored]
    public Ease FlyCurve { get; set; }

    [Stored]
    public float FadeOutDuration { get; set; }

    /// <summary>How long after this cell starts the pool may start the next one.</summary>
    [Stored]
    public float SpawnDelay { get; set; }

    /// <summary>How strongly the random start offset changes the flight time.</summary>
    [Stored]
    public float TimeAdjustScale { get; set; } = 1f;

    [Stored]
    public bool NeedRandom { get; set; }

    [Stored]
    public float RandomRange { get; set; }

    /// <summary>The world z of the start and the end.</summary>
    [Stored]
    public float ZOffset { get; set; } = 10f;

    public float realFlyTime { get; private set; }

    public Vector3 startPosition { get; private set; }

    public Vector3 endPosition { get; private set; }

    /// <summary>From the start of a flight until the cell has landed.</summary>
    public bool IsPlaying { get; protected set; }

    /// <summary>Called once when the pool makes the cell.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Takes the item: the kind's own values, then the positions, then the scale.</summary>
    public virtual void SetFlyData(FlyItem item)
    {
        initPosition(item);
        Transform.LocalScale = new Vector3(item.Scale);
    }

    /// <summary>Starts the flight; <paramref name="ready"/> is called <see cref="SpawnDelay"/> seconds from now and <paramref name="end"/> once the cell has landed.</summary>
    public abstract void StartFly(ResetCallback ready, FlyIconCallback end);

    /// <summary>The part of the start every kind shares, run after the kind has built its flight.</summary>
    protected void StartBase(ResetCallback ready)
    {
        showWhenStart();
        readyCallback = ready;
        readyCall?.Kill();
        readyCall = Tweens.DelayedCall(SpawnDelay, readyForNext).SetTarget(this);
        IsPlaying = true;
    }

    protected virtual void showWhenStart()
    {
    }

    protected virtual void showWhenFlyStart()
    {
    }

    protected virtual void showWhenFlyEnd()
    {
    }

    protected virtual void showWhenEnd()
    {
    }

    /// <summary>The flight to the end over <see cref="realFlyTime"/>, made paused.</summary>
    protected Tween MakeFlight() => Transform.TweenMove(endPosition, realFlyTime).SetEase(FlyCurve).Paused();

    private void readyForNext()
    {
        var callback = readyCallback;
        readyCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Without <see cref="NeedRandom"/> the flight takes <see cref="FlyTime"/>; with it the start moves
    /// by up to <see cref="RandomRange"/> in x and y and the time scales with the change of the squared
    /// distance. A start on the end flies for <see cref="FlyTime"/>.
    /// </summary>
    private void initPosition(FlyItem item)
    {
        var start = item.StartPos;
        realFlyTime = FlyTime;
        if (NeedRandom)
        {
            var given = Vector2.DistanceSquared(start, item.EndPos);
            start += new Vector2(RandomOffset(), RandomOffset());
            if (given > 0f) realFlyTime = FlyTime * (TimeAdjustScale * (Vector2.DistanceSquared(start, item.EndPos) / given - 1f) + 1f);
        }
        startPosition = new Vector3(start, ZOffset);
        endPosition = new Vector3(item.EndPos, ZOffset);
        Transform.Position = startPosition;
    }

    private float RandomOffset() => (Random.Shared.NextSingle() * 2f - 1f) * RandomRange;
}
